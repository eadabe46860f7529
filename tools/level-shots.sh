#!/bin/bash
# Pictures of every level as a player first sees it: at 8 s and at 40 s of an autopilot flight, in
# a 1280x720 window under a virtual screen, six levels at a time.
#   tools/level-shots.sh OUTDIR [LEVEL...]      -> OUTDIR/LevelN-8s.png, OUTDIR/LevelN-40s.png
set -u
out=${1:?usage: tools/level-shots.sh OUTDIR [LEVEL...]}
shift
levels=${*:-$(seq 1 19)}
mkdir -p "$out"
cd "$(dirname "$0")/.." || exit 1
dotnet build -c Release src/Desktop -v q -nologo > /dev/null || exit 1
game=src/Desktop/bin/Release/net10.0/IslandFlight.dll
shot() {
  local level=$1 after=$2
  local dir
  dir=$(mktemp -d)
  # Two tries: virtual screens started at the same moment may clash over a display number.
  for try in 1 2; do
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$game" --scene "Level$level" --autopilot --width 1280 --height 720 \
      --screenshot "$out/Level$level-${after}s.png" --after "$after" --settings-dir "$dir" > /dev/null 2>&1 && break
    [ "$try" = 2 ] && echo "Level$level at ${after}s: no picture" >&2
    sleep $((RANDOM % 5 + 1))
  done
  rm -rf "$dir"
}
n=0
for level in $levels; do
  for after in 8 40; do
    shot "$level" "$after" &
    n=$((n + 1))
    if [ $((n % 6)) -eq 0 ]; then wait; fi
  done
done
wait
ls "$out"
