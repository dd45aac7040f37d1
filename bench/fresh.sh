#!/usr/bin/env bash
# A fresh process, three builds side by side: the plain Release build (JIT), the bench published
# ReadyToRun and published Native AOT (as the game's linux-x64 build). RUNS fresh processes of
# each, in turn, of `race --fresh --seconds 30` (the line "racing frames 121 to 1800") and of
# `race --whole` (one race from the process's start to the line).
#
#   bench/fresh.sh            # 3 runs of each
#   RUNS=5 bench/fresh.sh
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-3}
out=${OUT:-$(mktemp -d)}
q() { "$@" -v quiet -nologo >/dev/null; }
q dotnet build bench/Wingrush.Bench -c Release
q dotnet publish bench/Wingrush.Bench -c Release -r linux-x64 -p:PublishAot=false -o "$out/r2r"
q dotnet publish bench/Wingrush.Bench -c Release -r linux-x64 -o "$out/aot"
declare -A bin=([plain]=bench/Wingrush.Bench/bin/Release/net10.0/Wingrush.Bench [r2r]="$out/r2r/Wingrush.Bench" [aot]="$out/aot/Wingrush.Bench")
order=(plain r2r aot)
declare -A frames whole all
for ((r = 0; r < RUNS; r++)); do
  for v in "${order[@]}"; do
    frames[$v]+="$("${bin[$v]}" race --fresh --seconds 30 | sed -n 's/^racing frames 121 to 1800: .* = \([0-9]*\)x real time/\1/p') "
    w=$("${bin[$v]}" race --whole | tail -1)
    whole[$v]+="$(echo "$w" | sed -n 's/.* = \([0-9]*\)x real time.*/\1/p') "
    all[$v]+="$(echo "$w" | sed -n 's/.*included: \([0-9]*\)x).*/\1/p') "
  done
done
spread() { echo "$1" | tr ' ' '\n' | grep . | sort -n | awk '{ a[NR] = $1 } END { printf "%5d (%d-%d)", a[NR], a[1], a[NR] }'; }
echo "machine: $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), $(nproc) cores; $RUNS fresh processes of each, in turn; × real time, best (spread)"
printf "%-6s %-26s %-26s %-26s\n" build "frames 121-1800" "whole race: racing only" "whole race: all game time"
for v in "${order[@]}"; do
  printf "%-6s %-26s %-26s %-26s\n" "$v" "$(spread "${frames[$v]}")" "$(spread "${whole[$v]}")" "$(spread "${all[$v]}")"
done
[ -z "${OUT:-}" ] && rm -rf "$out"
exit 0
