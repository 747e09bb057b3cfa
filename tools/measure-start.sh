#!/usr/bin/env bash
# The time from start to the first garage frame: of an unpacked Linux package, and of `dotnet run` of this
# checkout for comparison. Needs a display (run it under xvfb-run on a machine without one).
#
#   tools/measure-start.sh PACKAGE_FOLDER [RUNS]
#
# Each figure is the median of RUNS starts (default 5) after one warm-up, measured from the moment the
# command is launched to the moment the game logs its first garage frame; each start has a fresh data folder.
set -euo pipefail
cd "$(dirname "$0")/.."
package=${1:?usage: measure-start.sh PACKAGE_FOLDER [RUNS]}
runs=${2:-5}
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

# Milliseconds from launching the command to the log line of the first garage frame, and the game's own figure
# in that line (from the start of its process, which `dotnet run` starts after checking the build).
one_start() {
    local data t0 t1="" own=""
    data=$(mktemp -d "$scratch/data.XXXX")
    t0=$(date +%s%N)
    while IFS= read -r line; do
        if [ -z "$t1" ] && [[ $line =~ "First garage frame "([0-9]+)" ms" ]]; then t1=$(date +%s%N); own=${BASH_REMATCH[1]}; fi
    done < <("$@" --data-dir "$data" --frames 20 --ads off --consent not-applies 2>&1)
    [ -n "$t1" ] || { echo "measure-start.sh: $* never reached the garage" >&2; return 1; }
    echo "$(( (t1 - t0) / 1000000 )) $own"
}

# "WALL OWN": the medians of both figures over the runs.
median() {
    local all=()
    "$@" >/dev/null # warm-up: the files in the page cache, as for a player's second start
    for _ in $(seq "$runs"); do all+=("$("$@")"); done
    local mid=$(( (runs + 1) / 2 ))
    echo "$(printf '%s\n' "${all[@]}" | cut -d' ' -f1 | sort -n | sed -n "${mid}p")" \
         "$(printf '%s\n' "${all[@]}" | cut -d' ' -f2 | sort -n | sed -n "${mid}p")"
}

# The checkout is built first, so that `dotnet run` only checks it is up to date, as a developer's second run does.
dotnet build src/CityDrive -c Release --nologo -v quiet >/dev/null
read -r packaged packaged_own < <(median one_start "$package/CityDrive")
read -r dotnet_run dotnet_own < <(median one_start dotnet run -c Release --no-launch-profile --project src/CityDrive --)
echo "start-up: first garage frame $packaged ms packaged ($packaged_own ms in its process), $dotnet_run ms with dotnet run ($dotnet_own ms of it in the game's process; median of $runs)"
