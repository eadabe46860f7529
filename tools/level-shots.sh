#!/bin/bash
# Pictures of every level as a player first sees it: at 8 s and at 40 s of an autopilot flight, in
# a 1280x720 window, six at a time, each slot on a virtual screen of its own that this script
# starts and stops (displays :BASE to :BASE+5; BASE from LEVEL_SHOTS_DISPLAY, default 170).
#   tools/level-shots.sh OUTDIR [LEVEL...]      -> OUTDIR/LevelN-8s.png, OUTDIR/LevelN-40s.png
# The seconds are the window's own: on a loaded machine a level may be a little behind at 8 s.
set -u
out=${1:?usage: tools/level-shots.sh OUTDIR [LEVEL...]}
shift
levels=${*:-$(seq 1 19)}
base=${LEVEL_SHOTS_DISPLAY:-170}
mkdir -p "$out"
cd "$(dirname "$0")/.." || exit 1
dotnet build -c Release src/Desktop -v q -nologo > /dev/null || exit 1
game=src/Desktop/bin/Release/net10.0/IslandFlight.dll
screens=()
for slot in 0 1 2 3 4 5; do
  Xvfb ":$((base + slot))" -screen 0 1920x1080x24 -nolisten tcp > /dev/null 2>&1 &
  screens+=($!)
done
trap 'kill "${screens[@]}" 2> /dev/null' EXIT
sleep 1
shot() {
  local level=$1 after=$2 display=$3 dir
  dir=$(mktemp -d)
  DISPLAY=":$display" dotnet "$game" --scene "Level$level" --autopilot --width 1280 --height 720 \
    --screenshot "$out/Level$level-${after}s.png" --after "$after" --settings-dir "$dir" > /dev/null 2>&1 \
    || echo "Level$level at ${after}s: no picture" >&2
  rm -rf "$dir"
}
n=0
running=()
for level in $levels; do
  for after in 8 40; do
    shot "$level" "$after" $((base + n % 6)) &
    running+=($!)
    n=$((n + 1))
    # Only the pictures are waited for: the virtual screens run on until the end.
    if [ $((n % 6)) -eq 0 ]; then wait "${running[@]}"; running=(); fi
  done
done
[ ${#running[@]} -gt 0 ] && wait "${running[@]}"
ls "$out"
