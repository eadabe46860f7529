#!/bin/bash
# One level's game frame in a 1280x720 window (loop, 3D world, interface) for two builds of the
# benchmark, before and after a change, in turns, each in a fresh process beside a bare window
# that only clears and presents (timings on a shared machine are only comparable in one series),
# and the managed bytes a steady frame of the level in flight allocates (loop and drawing).
#   tools/before-after-frame.sh BEFORE/bench/Bench/bin/Release/net10.0/Bench AFTER/.../Bench [LEVEL] [ROUNDS]
# With DISPLAY set (a virtual screen of your own, e.g. `Xvfb :271 -screen 0 1920x1080x24 &`), the
# windows open there; else each run starts a virtual screen of its own.
set -u
before=${1:?usage: tools/before-after-frame.sh BEFORE_BENCH AFTER_BENCH [LEVEL] [ROUNDS]}
after=${2:?usage: tools/before-after-frame.sh BEFORE_BENCH AFTER_BENCH [LEVEL] [ROUNDS]}
level=${3:-Level19}
rounds=${4:-5}
screen() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1920x1080x24" "$@"; fi
}
for round in $(seq 1 "$rounds"); do
  for which in before after; do
    if [ "$which" = before ]; then bench=$before; else bench=$after; fi
    game=$(screen "$bench" window-frame "$level" --frames 300 2>/dev/null | grep "^window-frame" | cut -d' ' -f3)
    bare=$(screen "$bench" bare-frames --frames 300 2>/dev/null | grep "^bare-frames" | cut -d' ' -f2)
    # "LevelN LOOP_B DRAW_B ..." per frame of the level in flight, 500 frames after 200 drawn.
    bytes=$(screen "$bench" flying --levels "${level#Level}" --frames 500 2>/dev/null | grep "^$level " | awk '{print $2 " B loop, " $3 " B drawing"}')
    echo "$level round $round $which: game ${game:-?} ms, bare ${bare:-?} ms, steady frame ${bytes:-?}, load $(cut -d' ' -f1 /proc/loadavg)"
  done
done
