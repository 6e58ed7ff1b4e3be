#!/usr/bin/env python3
"""Writes bench/scripts/rub-seed1.jsonl: a scripted game for `--seed 1` (chick slots of rows 1-6: 0 2 1 1 2 1).

Each stroke presses 0.4 s into a chick's pop-up and rubs 1 world unit (100 px) each way every 0.1 s (a brisk
10 units a second), drifting up 0.8 units a second with the chick's nudges; the last stroke is held past 2 s for a
perfect stroke. Rows come 4.5 s of non-stroking time apart, so each stroke's hold delays the next row by as much.
"""
import json, sys
W, H = 1136, 640
slots_x = [248, 568, 888]
rows = [0, 2, 1, 1, 2, 1]
holds = [1.0, 1.0, 1.0, 1.0, 1.0, 2.3]
out = []
row_at = 1.0  # the script counts from the run's first frame, when the stage starts
for k, slot in enumerate(rows):
    press = row_at + 2 + 0.4
    hold = holds[k]
    x0, y0 = slots_x[slot], 320 + 0
    t = press
    out.append({"t": round(t, 4), "type": "down", "x": x0 / W, "y": y0 / H})
    n = int(hold / 0.05)
    for i in range(1, n + 1):
        t = press + i * 0.05
        dx = 50 if (i // 2) % 2 == 0 else -50
        y = y0 + 80 * (i * 0.05)
        out.append({"t": round(t, 4), "type": "move", "x": (x0 + dx) / W, "y": min(y, 600) / H})
    out.append({"t": round(press + hold + 0.02, 4), "type": "up", "x": (x0) / W, "y": y0 / H})
    row_at += 4.5 + hold
with open(sys.argv[1] if len(sys.argv) > 1 else "bench/scripts/rub-seed1.jsonl", "w") as f:
    for e in out:
        f.write(json.dumps(e) + "\n")
