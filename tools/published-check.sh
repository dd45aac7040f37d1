#!/usr/bin/env bash
# The build a player runs, checked as a player gets it:
# - `dotnet publish -r linux-x64` (Native AOT) and `-r win-x64` (ReadyToRun) both succeed and
#   carry the game's content and font;
# - the linux-x64 build starts under Xvfb with no dotnet anywhere on its path or environment,
#   draws its frames, writes its screenshot and uses the font it ships;
# - a scripted race (level 1 to the line and its results) leaves the same trace, frame by frame,
#   and the same progress file in the published build as in the plain Release build.
# Uses $DISPLAY, else a private Xvfb through xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
fail() { echo "published build: FAIL: $*"; exit 1; }
q() { "$@" -v quiet -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; fail "$*"; }; }

t0=$(date +%s)
q dotnet publish src/Desktop -c Release -r linux-x64 -o "$out/linux-x64"
q dotnet publish src/Desktop -c Release -r win-x64 -o "$out/win-x64"
q dotnet build src/Desktop -c Release
for f in linux-x64/Wingrush.Desktop win-x64/Wingrush.Desktop.exe; do [ -f "$out/$f" ] || fail "no $f"; done
for rid in linux-x64 win-x64; do
  for f in content/level01.json content/garage.json content/fonts/DejaVuSans.ttf content/fonts/DejaVuSans-LICENSE.txt; do
    [ -f "$out/$rid/$f" ] || fail "$rid has no $f"
  done
done
echo "published build: linux-x64 and win-x64 published in $(( $(date +%s) - t0 )) s"

# No dotnet: an empty environment but the display, a path with nothing on it.
bare() { env -i DISPLAY="$DISPLAY" ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} HOME="$out/home" PATH=/nonexistent DOTNET_ROOT=/nonexistent "$@"; }
mkdir -p "$out/home" "$out/start"
bare "$out/linux-x64/Wingrush.Desktop" --frames 60 --screenshot "$out/start/shot.png" --data-dir "$out/start" >"$out/start/out.txt" 2>&1 \
  || { cat "$out/start/out.txt"; fail "the published game did not run"; }
[ -s "$out/start/shot.png" ] || fail "no screenshot"
grep -qF "Font: DejaVuSans ($out/linux-x64/content/fonts/DejaVuSans.ttf)" "$out/start/log.txt" || { cat "$out/start/log.txt"; fail "the shipped font was not used"; }
grep -q "Ran 60 frames" "$out/start/log.txt" || fail "60 frames not run"
echo "published build: started without dotnet, 60 frames and a screenshot"

# The same race in both builds: a tap, then the finger dragging left and right until past the line.
awk 'BEGIN { print "5 press 540 900"; for (f = 8; f < 1560; f += 4) printf "%d move %.0f 900\n", f, 540 + 380 * sin(f / 60 * 1.7) }' > "$out/drive.txt"
race() {
  local d="$out/race-$1"; mkdir -p "$d"; echo '{"choice":"consent"}' > "$d/consent.json"
  $3 "$2" --scene 2 --seed 1 --ad-fill 0 --fixed-step 0.0166667 --frames 1560 --input "$out/drive.txt" \
    --trace "$d/trace.jsonl" --data-dir "$d" >"$d/out.txt" 2>&1 || { cat "$d/out.txt"; fail "the race did not run in the $1 build"; }
}
race plain src/Desktop/bin/Release/net10.0/Wingrush.Desktop env   # the plain build needs its dotnet
race published "$out/linux-x64/Wingrush.Desktop" bare
grep -q '"isfinish":true' "$out/race-plain/trace.jsonl" || fail "the scripted race never reached the line"
cmp -s "$out/race-plain/trace.jsonl" "$out/race-published/trace.jsonl" || fail "the published build's race differs from the plain build's (traces)"
cmp -s "$out/race-plain/progress.dat" "$out/race-published/progress.dat" || fail "the published build saved other progress"
echo "published build: a race to the line, the same $(wc -l < "$out/race-plain/trace.jsonl") frames of trace and the same progress as the plain build"
