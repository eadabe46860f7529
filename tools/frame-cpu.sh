#!/bin/bash
# Where a window frame's processor time goes when OpenGL draws on the processor: CPU time per frame
# of the main thread and of the rasteriser's threads (Mesa's llvmpipe), read from perf's samples per
# thread, beside the wall time per frame. Run it on a virtual screen, for example:
#   DISPLAY=:86 tools/frame-cpu.sh bench/Bench/bin/Release/net10.0/Bench 1000 window-frame Level5 [--parts world|ui]
#   DISPLAY=:86 tools/frame-cpu.sh bench/Bench/bin/Release/net10.0/Bench 1000 bare-frames
set -u
bench=${1:?usage: tools/frame-cpu.sh BENCH FRAMES window-frame LEVEL [options] | bare-frames}
frames=${2:?usage: tools/frame-cpu.sh BENCH FRAMES window-frame LEVEL [options] | bare-frames}
shift 2
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
perf record -F 2000 -o "$tmp/perf.data" "$bench" "$@" --frames "$frames" > "$tmp/out" 2>&1
wall=$(grep -E "^(window-frame|bare-frames) " "$tmp/out" | awk '{print ($1 == "bare-frames") ? $2 : $3}')
perf report -i "$tmp/perf.data" --sort comm --stdio -g none 2> /dev/null > "$tmp/report"
total=$(grep "Event count" "$tmp/report" | sed 's/.*: //')
grep -v "^#" "$tmp/report" | grep -v "^$" | awk -v t="$total" -v f="$frames" -v w="${wall:-?}" -v a="$*" '
  { s = $1; gsub("%", "", s); if ($2 ~ /llvmpipe/) lp += s; else if ($2 == "Bench") m += s; else o += s }
  END { printf "%s: wall %s ms a frame; CPU a frame: main thread %.2f ms, rasteriser threads %.2f ms, other %.2f ms\n", a, w, t * m / 100 / f / 1e6, t * lp / 100 / f / 1e6, t * o / 100 / f / 1e6 }'
