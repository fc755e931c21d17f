"""Steps for xdrive: a person plays the first shipped level with the mouse (tap the lobby, a loop round the first
platform's enemy, Ready, a loop round each of the second platform's enemies, Ready), then the window is closed."""
import json
import math
import sys


def loop(cx, cy, r, n=40):
    return [[round(cx + r * math.cos(2 * math.pi * a / n)), round(cy + r * math.sin(2 * math.pi * a / n))] for a in range(n + 4)]


steps = [
    {"wait": 3}, {"click": [360, 768]}, {"wait": 7},
    {"drag": loop(360, 440, 150), "ms": 1500}, {"wait": 1.5}, {"click": [600, 1190]}, {"wait": 16},
    {"drag": loop(193, 480, 105), "ms": 1300}, {"wait": 1.5},
    {"drag": loop(526, 480, 105), "ms": 1300}, {"wait": 1.5}, {"click": [600, 1190]}, {"wait": 26},
]
# With a file name: a screenshot of the end (needs ImageMagick's import).
if len(sys.argv) > 1:
    steps.append({"shot": sys.argv[1]})
print(json.dumps(steps))
