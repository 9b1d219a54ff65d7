#!/usr/bin/env bash
# Makes the README's screenshots again (docs/*.png, small), or with `--all DIR` every moment of the game's look at
# 540x960 (and the road and garage at 960x540 and 1080x1920) into DIR. Needs the .NET SDK and xvfb-run.
#
#   tools/screenshots.sh              # docs/road.png, docs/garage.png, docs/result.png
#   tools/screenshots.sh --all /tmp/shots
#
# Saves for the later moments are made first by the bot, headless, with a fixed seed: the same commit makes the
# same pictures. Each picture is one run of the game with --screenshot; --shot-after and --press pick the moment.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
all=""
if [[ "${1:-}" == "--all" ]]; then
    all=${2:?"--all needs a folder"}
    mkdir -p "$all"
fi
seed=3
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/Tessar" -c Release -nologo -v quiet >/dev/null
game=("$root/src/Tessar/bin/Release/net10.0/Tessar")

# Plays whole runs with the bot, headless, in save folder $1 until the player's level (counted from 0) reaches $2.
advance() {
    local dir=$1 want=$2 level=-1 tries=0
    while ((level < want)); do
        "${game[@]}" --headless --autoplay --runs 1 --seed "$seed" --data-dir "$dir" --report "$work/report.json" >/dev/null 2>&1
        level=$(python3 -c 'import json, sys; print(json.load(open(sys.argv[1]))["level"])' "$work/report.json")
        tries=$((tries + 1))
        if ((tries > want * 3 + 3)); then echo "screenshots: the bot did not reach level $want" >&2; exit 1; fi
    done
}

# shot OUT SAVE [game options...]: one picture from a copy of save folder SAVE ("" for a first launch).
shot() {
    local out=$1 save=$2
    shift 2
    rm -rf "$work/play"
    if [[ -n "$save" ]]; then cp -r "$save" "$work/play"; else mkdir -p "$work/play"; fi
    xvfb-run -a -s "-screen 0 2000x2000x24" "${game[@]}" --data-dir "$work/play" --seed "$seed" --screenshot "$out" "$@" \
        2>/dev/null | grep -E "Screenshot|error" || true
    [[ -s "$out" ]] || { echo "screenshots: no picture for $out" >&2; exit 1; }
}

mkdir -p "$work/garage" "$work/boss" "$work/late"
advance "$work/garage" 1
cp -r "$work/garage/." "$work/boss"
advance "$work/boss" 2
cp -r "$work/boss/." "$work/late"
advance "$work/late" 5

fight=(--autoplay --shot-after "Game Screen/Panel")
claim=(--autoplay --shot-after "Result Screen/Panel")

if [[ -z "$all" ]]; then
    small=(--size 360x640)
    shot "$root/docs/road.png" "$work/late" "${small[@]}" "${fight[@]}" --at-frame 780
    shot "$root/docs/garage.png" "$work/late" "${small[@]}" --at-frame 90
    shot "$root/docs/result.png" "" "${small[@]}" --shot-after "Result Screen/Panel" --at-frame 420
    exit 0
fi

shot "$all/first-frame.png" "" --at-frame 1
shot "$all/level1-fight.png" "" --autoplay --at-frame 900
shot "$all/level6-fight.png" "$work/late" "${fight[@]}" --at-frame 780
shot "$all/boss-fight.png" "$work/boss" "${fight[@]}" --at-frame 600
shot "$all/garage.png" "$work/late" --at-frame 90
shot "$all/car-stats.png" "$work/late" --autoplay --shot-after "Car Upgrade Panel" --at-frame 20
shot "$all/result-counting.png" "$work/garage" "${claim[@]}" --at-frame 100
# Nobody shooting, so nobody claims: the claim button stays up.
shot "$all/result-claim.png" "" --shot-after "Result Screen/Panel" --at-frame 420
shot "$all/settings-sound-off.png" "$work/late" --press "Settings Button" --press "Sound Switch" --at-frame 20
shot "$all/pause-menu.png" "$work/late" --press key:Escape --at-frame 20
for size in 960x540 1080x1920; do
    shot "$all/road-$size.png" "$work/late" --size "$size" "${fight[@]}" --at-frame 780
    shot "$all/garage-$size.png" "$work/late" --size "$size" --at-frame 90
done
