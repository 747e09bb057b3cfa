#!/usr/bin/env bash
# Builds the downloads players install into dist/: self-contained packages for Linux, Windows and macOS that need
# no .NET on the player's machine, named by the version in Directory.Build.props.
#
#   tools/package.sh [--rid RID]... [--no-measure]
#
# RIDs: linux-x64, win-x64, osx-arm64, osx-x64 (all four by default). Prints each archive's size and, when a
# display or xvfb-run is at hand, the unpacked Linux build's start-up time beside that of `dotnet run`.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=()
measure=1
while [ $# -gt 0 ]; do
    case "$1" in
        --rid) rids+=("${2:?--rid needs a runtime identifier}"); shift 2 ;;
        --no-measure) measure=0; shift ;;
        *) echo "package.sh: unknown option $1 (expected --rid RID or --no-measure)" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
    case "$rid" in linux-x64|win-x64|osx-arm64|osx-x64) ;; *) echo "package.sh: no package for $rid" >&2; exit 2 ;; esac
done

version=$(dotnet msbuild src/CityDrive -getProperty:Version)
dist=$PWD/dist
work=$dist/.build
mkdir -p "$work"
echo "CityDrive $version: packages for ${rids[*]}"

# The release tool draws the icons and writes the archives.
dotnet build tools/CityDrive.Pack -c Release --nologo -v quiet -o "$work/pack" >/dev/null
pack() { dotnet "$work/pack/CityDrive.Pack.dll" "$@"; }
pack icons "$work/icons" >/dev/null

# Fills a package folder: the published program and what a player's system expects beside it.
layout() {
    local rid=$1 from=$2 to=$3
    rm -rf "$to"
    mkdir -p "$to"
    case "$rid" in
        linux-*)
            cp "$from/CityDrive" "$from/libraylib.so" "$to/"
            cp "$work/icons/citydrive.png" packaging/CityDrive.desktop packaging/add-to-menu.sh "$to/"
            ;;
        win-*)
            cp "$from/CityDrive.exe" "$from/raylib.dll" "$to/"
            ;;
        osx-*)
            local app=$to/CityDrive.app/Contents
            mkdir -p "$app/MacOS" "$app/Resources"
            cp "$from/CityDrive" "$from/libraylib.dylib" "$app/MacOS/"
            cp "$work/icons/CityDrive.icns" "$app/Resources/"
            sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Info.plist"
            ;;
    esac
    # Windows' own editors expect CRLF line ends.
    local eol=""
    case "$rid" in win-*) eol=$'\r' ;; esac
    sed -e "s/@VERSION@/$version/g" -e "s/\$/$eol/" packaging/README.txt > "$to/README.txt"
}

sizes=()
for rid in "${rids[@]}"; do
    name=CityDrive-$version-$rid
    case "$rid" in linux-*) archive=$dist/$name.tar.gz ;; *) archive=$dist/$name.zip ;; esac
    icon=()
    case "$rid" in win-*) icon=(-p:ApplicationIcon="$work/icons/CityDrive.ico") ;; esac
    start=$(date +%s)
    dotnet publish src/CityDrive -c Release -r "$rid" --artifacts-path "$work/artifacts" -o "$work/publish/$rid" \
        --nologo -v quiet -p:ContinuousIntegrationBuild=true ${icon[@]+"${icon[@]}"} >/dev/null
    layout "$rid" "$work/publish/$rid" "$work/stage/$name"
    pack archive "$work/stage/$name" "$archive"
    mb=$(awk -v b="$(wc -c < "$archive")" 'BEGIN { printf "%.1f", b / 1048576 }')
    sizes+=("$rid $mb MB")
    echo "$rid: dist/$name.${archive#*"$name".} $mb MB (built in $(( $(date +%s) - start )) s)"
done

startup=""
if [ $measure -eq 1 ] && [[ " ${rids[*]} " == *" linux-x64 "* ]] && [ "$(uname -s)" = Linux ]; then
    if [ -n "${DISPLAY:-}" ]; then
        startup=$(bash tools/measure-start.sh "$work/stage/CityDrive-$version-linux-x64")
    elif command -v xvfb-run >/dev/null; then
        startup=$(xvfb-run -a -s "-screen 0 1280x720x24" bash tools/measure-start.sh "$work/stage/CityDrive-$version-linux-x64")
    else
        echo "No display and no xvfb-run: the start-up time is not measured."
    fi
fi
[ -z "$startup" ] || echo "$startup"

summary=$(IFS=,; echo "${sizes[*]}" | sed 's/,/, /g')
echo "package: $summary${startup:+; ${startup#start-up: }}"
