#!/usr/bin/env bash
# Start to first drawn frame: the game and a bare Raylib-cs program (bench/StartProbe), each as
# a plain build (JIT) and as published (Native AOT; the game also ReadyToRun), started RUNS
# times in turn under one display. A run is timed from its launch until the process has drawn
# its first frame and exited (--frames 1): both close their window, the game also saves its
# settings on the way out, so the game's figure is, if anything, on the high side.
# Uses $DISPLAY, else a private Xvfb through xvfb-run.
#
#   bench/start-time.sh              # 10 rounds
#   RUNS=20 bench/start-time.sh
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
RUNS=${RUNS:-10}
out=${OUT:-$(mktemp -d)}
font=$PWD/src/Desktop/content/fonts/DejaVuSans.ttf
q() { "$@" -v quiet -nologo >/dev/null; }
q dotnet build src/Desktop -c Release
q dotnet build bench/StartProbe -c Release
q dotnet publish src/Desktop -c Release -r linux-x64 -o "$out/game-aot"
q dotnet publish src/Desktop -c Release -r linux-x64 -p:PublishAot=false -o "$out/game-r2r"
q dotnet publish bench/StartProbe -c Release -r linux-x64 -o "$out/probe-aot"
declare -A cmd=(
  [game-plain]="src/Desktop/bin/Release/net10.0/Wingrush.Desktop"
  [game-r2r]="$out/game-r2r/Wingrush.Desktop"
  [game-aot]="$out/game-aot/Wingrush.Desktop"
  [probe-plain]="bench/StartProbe/bin/Release/net10.0/StartProbe"
  [probe-aot]="$out/probe-aot/StartProbe"
)
order=(probe-plain game-plain game-r2r probe-aot game-aot)
declare -A times
for ((r = 0; r < RUNS; r++)); do
  for v in "${order[@]}"; do
    d=$(mktemp -d); echo '{"choice":"consent"}' > "$d/consent.json"
    case $v in
      probe-*) args=("$font" 1) ;;
      *) args=(--frames 1 --data-dir "$d") ;;
    esac
    t0=$(date +%s%N)
    "${cmd[$v]}" "${args[@]}" >"$d/out.txt" 2>&1 || { echo "$v failed:"; cat "$d/out.txt"; exit 1; }
    t1=$(date +%s%N)
    times[$v]+="$(( (t1 - t0) / 100000 )) "
    rm -rf "$d"
  done
done
echo "machine: $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), $(nproc) cores; $RUNS rounds, in turn; ms from launch to exit after the first frame"
printf "%-12s %8s %8s %8s\n" build min median max
for v in "${order[@]}"; do
  echo "${times[$v]}" | tr ' ' '\n' | grep . | sort -n | awk -v name="$v" '{ a[NR] = $1 / 10 } END { printf "%-12s %8.1f %8.1f %8.1f\n", name, a[1], a[int((NR + 1) / 2)], a[NR] }'
done
[ -z "${OUT:-}" ] && rm -rf "$out"
exit 0
