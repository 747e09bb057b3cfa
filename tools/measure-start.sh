#!/usr/bin/env bash
# The time from start to the first garage frame: of an unpacked Linux package, and of `dotnet run` of this
# checkout for comparison. Needs a display (run it under xvfb-run on a machine without one).
#
#   tools/measure-start.sh PACKAGE_FOLDER [RUNS]
#
# Each figure is the median of RUNS starts (default 5) after one warm-up, the two commands taking turns,
# measured from the moment the command is launched to the moment the game logs its first garage frame (and by
# the game's own clock from the start of its process); each start has a fresh data folder.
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

# The median of the lines "WALL OWN" on stdin, column by column.
medians() {
    local all mid
    all=$(cat)
    mid=$(( (runs + 1) / 2 ))
    echo "$(cut -d' ' -f1 <<<"$all" | sort -n | sed -n "${mid}p")" "$(cut -d' ' -f2 <<<"$all" | sort -n | sed -n "${mid}p")"
}

package_start() { one_start "$package/CityDrive"; }
dotnet_run_start() { one_start dotnet run -c Release --no-launch-profile --project src/CityDrive --; }

# The checkout is built first, so that `dotnet run` only checks it is up to date, as a developer's second run does.
dotnet build src/CityDrive -c Release --nologo -v quiet >/dev/null
# One warm-up each (the files in the page cache, as for a player's second start), then the two take turns, so
# that a busy machine weighs on both alike.
package_start >/dev/null
dotnet_run_start >/dev/null
: >"$scratch/package" >"$scratch/dotnet"
for _ in $(seq "$runs"); do
    package_start >>"$scratch/package"
    dotnet_run_start >>"$scratch/dotnet"
done
read -r packaged packaged_own < <(medians <"$scratch/package")
read -r dotnet_run dotnet_own < <(medians <"$scratch/dotnet")
echo "start-up: first garage frame $packaged ms packaged ($packaged_own ms in its process), $dotnet_run ms with dotnet run ($dotnet_own ms of it in the game's process; median of $runs)"
