"""Steps for xdrive: a designer makes a level in the editor (--edit F --new) with the mouse and keys: two enemies and
a hostage from the tool strip, a second rope, P to play it, the lobby tapped, one loop round both enemies, Ready,
back in the editor after the win, Ctrl+S; then the window is closed."""
import json
import math
import sys


def loop(cx, cy, rx, ry, n=40):
    return [[round(cx + rx * math.cos(2 * math.pi * a / n)), round(cy - ry * math.sin(2 * math.pi * a / n))] for a in range(n + 2)]


steps = [
    {"wait": 4},
    {"click": [90, 950]}, {"click": [300, 450]},   # Enemy tool, then the platform
    {"click": [90, 950]}, {"click": [420, 450]},
    {"click": [270, 950]}, {"click": [360, 750]},  # Hostage
    {"click": [684, 1056]},                        # a second rope
    {"key": "p"}, {"wait": 3}, {"click": [360, 700]}, {"wait": 8},
    {"drag": loop(360, 410, 160, 110), "ms": 1500}, {"wait": 1}, {"click": [600, 1188]},
    {"wait": 30},
    {"key": "ctrl+s"}, {"wait": 1},
]
if len(sys.argv) > 1:
    steps.append({"shot": sys.argv[1]})
print(json.dumps(steps))
