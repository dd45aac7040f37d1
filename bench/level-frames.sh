#!/usr/bin/env bash
# The window's frame on each level: runs the game (Release) on a level for FRAMES frames, the car
# started by a tap and left to drive its centre line, and prints the host's own figures after its
# warm-up (median and 95th percentile of the whole frame, the drawing's share, triangles drawn).
# Uses $DISPLAY, else a private Xvfb through xvfb-run. One level at a time, so runs don't share the CPU.
#
#   bench/level-frames.sh                # every level, 900 frames each
#   bench/level-frames.sh 1 15           # levels 1 and 15
#   FRAMES=1500 bench/level-frames.sh 12
set -euo pipefail
cd "$(dirname "$0")/.."
FRAMES=${FRAMES:-900}
levels=("$@"); [ ${#levels[@]} -eq 0 ] && levels=($(seq 1 15))
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
bin=src/Desktop/bin/Release/net10.0/Wingrush.Desktop
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi; }
echo "machine: $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), $(nproc) cores; window 540x960; $FRAMES frames a level"
printf "%-6s %-22s %10s %10s %10s %10s\n" level name "frame ms" "p95 ms" "draw ms" triangles
for l in "${levels[@]}"; do
  d=$(mktemp -d); echo '{"choice":"consent"}' > "$d/consent.json"
  printf "2 press 540 900\n4 release 540 900\n" > "$d/tap.txt"
  out=$(run "$bin" --data-dir "$d" --scene $((l + 1)) --frames "$FRAMES" --fixed-step 0.0166667 --size 540x960 --input "$d/tap.txt" --seed 1 2>&1 || true)
  name=$(grep -o "Level 'Level $l: [^']*'" "$d/log.txt" | head -1 | sed "s/Level 'Level $l: //; s/'//")
  sum=$(echo "$out" | grep -o "after warm-up.*" | head -1)
  med=$(echo "$sum" | sed -n 's/.*whole frame \([0-9.]*\) ms (median.*/\1/p')
  p95=$(echo "$sum" | sed -n 's/.*95 % within \([0-9.]*\) ms.*/\1/p')
  draw=$(echo "$sum" | sed -n 's/.*drawing \([0-9.]*\) ms.*/\1/p')
  tri=$(echo "$sum" | sed -n 's/.*, \([0-9]*\) triangles drawn.*/\1/p')
  printf "%-6s %-22s %10s %10s %10s %10s\n" "$l" "${name:-?}" "${med:-?}" "${p95:-?}" "${draw:-?}" "${tri:-?}"
  rm -rf "$d"
done
