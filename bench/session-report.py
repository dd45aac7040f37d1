#!/usr/bin/env python3
"""Reads a --frame-log of a session (bench/session-hitches.sh) and reports its hitches.

    session-report.py FRAMES.jsonl [LABEL]

Prints every frame over 33 ms (frame, scene, whole frame, step, drawing, bytes allocated,
collections), then the worst frame, the median frame and worst/median. Exits 1 when the log
holds fewer than ten level scenes in a row of loads (the script went astray), so a figure is
never read off a session that didn't play.
"""
import json
import statistics
import sys

LIMIT_MS = 33.0


def main():
    path = sys.argv[1]
    label = sys.argv[2] if len(sys.argv) > 2 else path
    lines = [json.loads(l) for l in open(path) if l.strip()]
    if not lines:
        print(f"{label}: the frame log is empty")
        return 1
    scenes = []
    for l in lines:
        if not scenes or scenes[-1] != l["scene"]:
            scenes.append(l["scene"])
    levels = [s for s in scenes if s.startswith("Level")]
    over = [l for l in lines if l["ms"] > LIMIT_MS]
    for l in over:
        print(f"  over {LIMIT_MS:.0f} ms: frame {l['frame']:>6} {l['scene']:<10} {l['ms']:8.1f} ms "
              f"(step {l['stepMs']:.1f}, drawing {l['drawMs']:.1f}), {l['allocBytes']:>10,} B, {l.get('gcs', 0)} GC")
    # Each scene's first frame (its build, at the end of the step, and its first drawing) and the one after it.
    loads = [i for i in range(1, len(lines)) if lines[i]["scene"] != lines[i - 1]["scene"]]
    print(f"{label}: scene loads (first frame / next frame, ms): "
          + ", ".join(f"{lines[i]['scene']} {lines[i]['ms']:.0f}/{lines[i + 1]['ms']:.0f}" for i in loads if i + 1 < len(lines)))
    ms = [l["ms"] for l in lines]
    worst = max(lines, key=lambda l: l["ms"])
    median = statistics.median(ms)
    print(f"{label}: {len(lines)} frames, scenes {' > '.join(scenes)}")
    print(f"{label}: {len(over)} frames over {LIMIT_MS:.0f} ms; worst {worst['ms']:.1f} ms (frame {worst['frame']}, "
          f"{worst['scene']}); median {median:.2f} ms; worst/median {worst['ms'] / median:.1f}")
    if len(levels) < 10:
        print(f"{label}: only {len(levels)} races were played (scenes {scenes}); the script is out of date: "
              "regenerate it (session-script)")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
