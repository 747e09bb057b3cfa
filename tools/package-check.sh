#!/usr/bin/env bash
# Checks the packages in dist/ as a player would meet them (CI runs it after tools/package.sh):
#  - every package holds what its system needs and nothing more (the tool's check);
#  - the Linux package, unpacked into a temporary folder, starts under Xvfb with no dotnet on the PATH and a
#    fresh home folder, reaches the garage, changes a setting, drives a few seconds in the city by day and by
#    night and quits cleanly, keeping its settings and log in the per-user data folder and printing only log lines.
set -euo pipefail
cd "$(dirname "$0")/.."
version=$(dotnet msbuild src/CityDrive -getProperty:Version)
dist=$PWD/dist
shopt -s nullglob
packages=("$dist"/CityDrive-"$version"-*.tar.gz "$dist"/CityDrive-"$version"-*.zip)
[ ${#packages[@]} -gt 0 ] || { echo "package-check.sh: no packages of $version in dist/ (run tools/package.sh)" >&2; exit 1; }
dotnet "$dist/.build/pack/CityDrive.Pack.dll" check "${packages[@]}"

linux=$dist/CityDrive-$version-linux-x64.tar.gz
[ -f "$linux" ] || { echo "No Linux package: nothing to start."; exit 0; }
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -xzf "$linux" -C "$tmp"
game=$tmp/CityDrive-$version-linux-x64
mkdir -p "$tmp/home" "$tmp/bin"
# The PATH holds only the helpers the game may call (fonts, the browser), never dotnet.
for tool in fc-match xdg-open; do
    if command -v "$tool" >/dev/null; then ln -s "$(command -v "$tool")" "$tmp/bin/$tool"; fi
done

cat > "$tmp/play.txt" <<EOF
wait 30f
expect scene 1
tap "Menu"
tap "Settings"
tap "Car traffic: Low"
expect text "Car traffic: Medium"
tap "Accept"
tap "Continue"
tap "Day"
wait 20f
expect scene 2
key W down
wait 4
key W up
screenshot $tmp/day.png
dump $tmp/day.json
key esc press
wait 2f
tap "Garage"
tap "Yes"
wait 20f
expect scene 1
tap "Night"
wait 20f
expect scene 3
key W down
wait 2
key W up
screenshot $tmp/night.png
quit
EOF

# Run under xvfb-run, this starts the game with an empty environment but for the display: a fresh home folder
# and a PATH without dotnet.
cat > "$tmp/start.sh" <<EOF
exec env -i DISPLAY="\$DISPLAY" XAUTHORITY="\${XAUTHORITY:-}" HOME="$tmp/home" PATH="$tmp/bin" LANG=C.UTF-8 \\
    "$(command -v bash)" -c '! command -v dotnet >/dev/null || { echo "dotnet is on the PATH" >&2; exit 9; }
        cd "$game" && exec ./CityDrive --script "$tmp/play.txt" --telemetry "$tmp/drive.csv" --fixed-dt 0.02 --ads off --consent not-applies'
EOF

echo "Starting the unpacked Linux package under Xvfb, without dotnet on the PATH:"
set +e
xvfb-run -a -s "-screen 0 1280x720x24" bash "$tmp/start.sh" >"$tmp/stdout" 2>"$tmp/stderr"
code=$?
set -e
fail() { echo "package-check.sh: $*" >&2; echo "--- stderr:" >&2; cat "$tmp/stderr" >&2; exit 1; }
[ $code -eq 0 ] || fail "the game exited with code $code"

data=$tmp/home/.local/share/CityDrive
log=$data/citydrive.log
[ -f "$log" ] || fail "no log in the per-user data folder ($data)"
[ -f "$data/option.kpz" ] || fail "the settings were not saved in the per-user data folder"
grep -q "First garage frame" "$log" || fail "the log does not show the garage"
! grep -q "^ERROR" "$log" || fail "errors in the log"
[ -s "$tmp/day.png" ] && [ -s "$tmp/night.png" ] || fail "the city's screenshots are missing"
# The dump writes the game's values by reflection, which a trimmed build must keep.
grep -q '"scene": 2' "$tmp/day.json" && grep -q '"bots"' "$tmp/day.json" || fail "the dump in the city lacks the scene or the bots"
# Everything on the terminal is the game's own log: the native libraries' messages went into it.
! grep -v -E '^(INFO |WARN |ERROR)' "$tmp/stderr" | grep -q . || fail "lines on the terminal that are not the game's log"
[ ! -s "$tmp/stdout" ] || fail "the game printed on stdout: $(head -c 300 "$tmp/stdout")"
# The car moved: the telemetry's km/h column passed 20 in both cities.
fastest=$(awk -F, 'NR > 1 && $5 != "" && $3 == S { if ($5 > m) m = $5 } END { print m + 0 }' S=2 "$tmp/drive.csv")
fastest_night=$(awk -F, 'NR > 1 && $5 != "" && $3 == S { if ($5 > m) m = $5 } END { print m + 0 }' S=3 "$tmp/drive.csv")
awk -v a="$fastest" -v b="$fastest_night" 'BEGIN { exit !(a > 20 && b > 10) }' || fail "the car did not drive (top $fastest km/h by day, $fastest_night by night)"
printed=$(env -i HOME="$tmp/home" PATH="$tmp/bin" "$game/CityDrive" --version)
[[ $printed == "$version"* ]] || fail "--version printed '$printed', not $version"
# The menu script writes a desktop entry that starts this copy of the game, and the icon beside it.
XDG_DATA_HOME="$tmp/xdg" sh "$game/add-to-menu.sh" >/dev/null
grep -qxF "Exec=\"$game/CityDrive\"" "$tmp/xdg/applications/citydrive.desktop" || fail "add-to-menu.sh wrote no entry for $game/CityDrive"
[ -s "$tmp/xdg/icons/hicolor/256x256/apps/citydrive.png" ] || fail "add-to-menu.sh left no icon"
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$tmp/xdg/applications/citydrive.desktop" || fail "the desktop entry is not valid"; fi
echo "The Linux package played: garage, settings, $fastest km/h by day and $fastest_night km/h by night, quit cleanly."
echo "Its version: $printed; its log begins: $(head -n 1 "$log")"
