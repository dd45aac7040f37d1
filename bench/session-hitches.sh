#!/usr/bin/env bash
# Hitches of a played session: the game (Release) in a 540x960 window from boot through ten races
# (loading screen, menu, garage, PLAY, each race to its results, Next level; Menu, garage and PLAY
# again after the fifth), driven by a scripted --input, every frame one 1/60 s step (not held to
# 60 fps). Reads the run's --frame-log and prints the frames over 33 ms (scene, frame, step and
# drawing shares, bytes allocated, collections), the worst and the median frame and their ratio,
# and fails when the run didn't play the ten races the script aims at.
# Uses $DISPLAY, else a private Xvfb through xvfb-run.
#
#   bench/session-hitches.sh             # one run
#   RUNS=3 bench/session-hitches.sh      # three runs one after another, a summary line each
#   KEEP=dir bench/session-hitches.sh    # keep each run's frame log and game log in dir
#   BIN=other/Wingrush.Desktop bench/session-hitches.sh   # another build of the game (before/after)
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-1}
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/Wingrush.Bench -c Release -v quiet -nologo >/dev/null
bin=${BIN:-src/Desktop/bin/Release/net10.0/Wingrush.Desktop}
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi; }
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
script="$work/session.txt"
dotnet bench/Wingrush.Bench/bin/Release/net10.0/Wingrush.Bench.dll session-script "$script" >"$work/script.log"
frames=$(sed -n 's/^# \([0-9]*\) frames$/\1/p' "$script")
echo "machine: $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), $(nproc) cores; window 540x960; $frames frames from boot through ten races"
for r in $(seq 1 "$RUNS"); do
  d="$work/run$r"; mkdir -p "$d"; echo '{"choice":"consent"}' > "$d/consent.json"
  run "$bin" --data-dir "$d" --frames "$frames" --fixed-step 0.0166667 --size 540x960 --seed 1 --ad-fill 0 \
    --input "$script" --frame-log "$d/frames.jsonl" >"$d/out.txt" 2>&1 || { echo "run $r failed:"; tail -20 "$d/out.txt"; exit 1; }
  python3 bench/session-report.py "$d/frames.jsonl" "run $r"
  if [ -n "${KEEP:-}" ]; then mkdir -p "$KEEP"; cp "$d/frames.jsonl" "$KEEP/frames-$r.jsonl"; cp "$d/log.txt" "$KEEP/log-$r.txt"; fi
  rm -rf "$d"
done
