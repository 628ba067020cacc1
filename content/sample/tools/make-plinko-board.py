#!/usr/bin/env python3
"""Writes the sample Plinko board template: Assets/Plinko/Prefabs/PlinkoBoard.prefab.

Run from anywhere: python3 content/sample/tools/make-plinko-board.py. The output is committed;
run it again only after changing the layout below. The shot table of the sample (Assets/Plinko/
Data/sum.txt) was recorded on exactly this board by the shot-way tool's automatic run, so any
change to a number here means recording the table again (README, "Plinko shot table").

Layout (engine units, y up, the board's origin at its centre): walls at x = -540 and 540, a roof
at y = 600; four launchers at y = 520, each above a side-force node 80 units lower; a staggered
field of 204 pins from y = 360 to y = -245; three recharge rings and one filter node among them;
17 result holes side by side across the bottom (triggers, so a ball lands as it leaves one), a
floor below them that only catches strays. The ball template sits under an inactive node, so
only its copies in the pool get bodies.
"""
import os

from ballboard import box, frame_bodies, gauge_sprite, r, sphere, surface, write

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "Assets", "Plinko", "Prefabs", "PlinkoBoard.prefab")

INNER = 520.0
HOLES = 17
BALL_RADIUS = 14
BALL_MASS = 50


def board():
    launchers = []
    side_nodes = []
    for i, x in enumerate([-151.3, -48.7, 52.1, 149.6]):
        launchers.append({"name": "Shot%d" % i, "position": [x, 520, 0]})
        side_nodes.append(sphere("Side%d" % i, r(x + 3.1), 440, 12, {"component": "PlinkoBallNode", "nodeType": "EFNode"}, bounce=0.6))

    pins = []
    rings = {(5, 8), (8, 3), (8, 13)}
    drain = (10, 8)
    for row in range(12):
        y = 360 - row * 55
        offset = 30 if row % 2 else 0
        for column in range(17):
            x = -480 + column * 60 + offset
            if x > 500:
                continue
            name = "Pin%d_%d" % (row, column)
            if (row, column) in rings:
                pins.append(sphere("Ring%d_%d" % (row, column), x, y, 16, {
                    "component": "PlinkoBallRechargeNode",
                    "firstRingSp": {"ref": "Gauge/First", "type": "Sprite"},
                    "secondRingSp": {"ref": "Gauge/Second", "type": "Sprite"},
                }, bounce=0.7))
            elif (row, column) == drain:
                pins.append(sphere("Drain", x, y, 10, {"component": "PlinkoBallNode", "nodeType": "Filtrate"}, trigger=True))
            else:
                pins.append(sphere(name, x, y, 7, {"component": "PlinkoBallNode", "nodeType": "NormalNode"}))

    holes = []
    width = 2 * INNER / HOLES
    for i in range(HOLES):
        x = -INNER + width * (i + 0.5)
        holes.append(box("Hole%d" % (i + 1), r(x), -420, r(width), 80, {
            "component": "PlinkoBallRewardHoleNode",
            "nodeType": "ResultNode",
            "rewardResultType": "Result%d" % (i + 1),
        }, trigger=True))

    frame = frame_bodies()

    ball = {
        "name": "PlinkoBall",
        "components": [
            {"component": "SphereCollider", "radius": BALL_RADIUS, "material": surface(0.4, 0.2)},
            {"component": "DetfixPhysicsSphereEntity", "mass": BALL_MASS, "useSingleGravity": True, "customGroupType": "PinkoBallGroup"},
            {"component": "PlinkoBallItem"},
        ],
    }

    return {
        "name": "PlinkoBoard",
        "components": [
            {
                "component": "PlinkoBallManager",
                "PlinkoBallPre": {"ref": "Templates/PlinkoBall"},
                "rechargeNode": {"ref": "Field/Ring5_8", "type": "PlinkoBallRechargeNode"},
                "shotPosList": [{"ref": "Launchers/Shot%d" % i} for i in range(4)],
            },
            {"component": "PlinkoBoardPainter"},
        ],
        "children": [
            {"name": "Templates", "active": False, "children": [ball]},
            {"name": "Gauge", "position": [0, 640, 0], "children": [gauge_sprite("First", -60), gauge_sprite("Second", 60)]},
            {"name": "Launchers", "children": launchers},
            {"name": "SideNodes", "children": side_nodes},
            {"name": "Field", "children": pins},
            {"name": "Holes", "children": holes},
            {"name": "Frame", "children": frame},
            {"name": "Pool", "position": [2000, 2000, 0]},
        ],
    }


if __name__ == "__main__":
    write(OUT, board())
