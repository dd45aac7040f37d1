#!/usr/bin/env bash
# The interface's cost: the window's whole frame on a still screen against a bare raylib redraw of
# that screen's 3D alone (bench/FrameProbe on a frame the game dumped, its text switched off), run
# alternately PAIRS times a screen. BASE=path/to/another/Wingrush.Desktop adds that build to each
# round (a before-and-after in one sitting). Prints the host's figures after its warm-up: the whole
# frame's median, the drawing calls, the bytes drawing allocated a frame, and the probe's frame.
# Uses $DISPLAY, else a private Xvfb through xvfb-run.
#
#   bench/ui-frames.sh                       # Menu and Garage, four pairs each
#   PAIRS=6 bench/ui-frames.sh Garage
#   BASE=/tmp/old/src/Desktop/bin/Release/net10.0/Wingrush.Desktop bench/ui-frames.sh
set -euo pipefail
cd "$(dirname "$0")/.."
PAIRS=${PAIRS:-4}
screens=("$@"); [ ${#screens[@]} -eq 0 ] && screens=(Menu Garage)
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/FrameProbe -c Release -v quiet -nologo >/dev/null
bin=src/Desktop/bin/Release/net10.0/Wingrush.Desktop
probe=bench/FrameProbe/bin/Release/net10.0/FrameProbe
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi; }
game() { # game BINARY SCREEN DUMPFILE
  local d; d=$(mktemp -d); echo '{"choice":"consent"}' > "$d/consent.json"
  local out; out=$(WINGRUSH_DUMP_FRAME=500 WINGRUSH_DUMP_FILE="$3" run "$1" --data-dir "$d" --scene "$2" --frames 900 \
    --fixed-step 0.0166667 --size 540x960 --ad-fill 0 --seed 1 2>&1 || true)
  rm -rf "$d"
  echo "$out" | grep -o "after warm-up.*" | head -1 | sed -n \
    's/.*whole frame \([0-9.]*\) ms (median.*drawing \([0-9.]*\) ms.*, \([0-9]*\) bytes allocated by drawing.*/\1 \2 \3/p'
}
echo "machine: $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), $(nproc) cores; window 540x960; load $(cut -d' ' -f1-3 /proc/loadavg)"
printf "%-8s %-6s %10s %10s %10s %10s %8s\n" screen build "frame ms" "draw ms" "alloc B" "probe ms" ratio
dump=$(mktemp)
for s in "${screens[@]}"; do
  for i in $(seq 1 "$PAIRS"); do
    builds=(new); [ -n "${BASE:-}" ] && builds=(base new)
    for b in "${builds[@]}"; do
      exe=$bin; [ "$b" = base ] && exe=$BASE
      read -r frame draw alloc <<< "$(game "$exe" "$s" "$dump")"
      p=$(run "$probe" --scene "$dump" --frames 600 --notext 2>&1 | sed -n 's/.* frame \([0-9.]*\) p95frame.*/\1/p' | tail -1)
      ratio=$(awk -v a="${frame:-0}" -v b="${p:-0}" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "?" }')
      printf "%-8s %-6s %10s %10s %10s %10s %8s\n" "$s" "$b" "${frame:-?}" "${draw:-?}" "${alloc:-?}" "${p:-?}" "$ratio"
    done
  done
done
rm -f "$dump"
