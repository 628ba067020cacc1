#!/usr/bin/env python3
"""Writes the sample Pinko board template: Assets/Pinko/Prefabs/PinkoBoard.prefab.

Run from anywhere: python3 content/sample/tools/make-pinko-board.py. The output is committed;
run it again only after changing the layout below. Way files recorded by the Pinko shot-path
tool on this board stay valid only while every number here stays the same.

Layout (engine units, y up, the board's origin at its centre): walls at x = -540 and 540, a roof
at y = 600; five launchers at y = 520, each above a side-force node 80 units lower; a staggered
field of pins from y = 360 to y = -245 with three recharge rings among them; 11 result holes
across the bottom (triggers, so a ball lands as it leaves one) and a floor that only catches
strays. Two effect nodes show the entry and the special state; the board's three sound sources
sit on their own node. The ball template sits under an inactive node, so only its copies in the
pool get bodies.
"""
import os

from ballboard import box, frame_bodies, gauge_sprite, r, sphere, surface, write

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "Assets", "Pinko", "Prefabs", "PinkoBoard.prefab")

INNER = 520.0
HOLES = 11
BALL_RADIUS = 14
BALL_MASS = 50


def board():
    launchers = []
    side_nodes = []
    for i, x in enumerate([-201.3, -98.7, 2.1, 99.6, 203.2]):
        launchers.append({"name": "Shot%d" % i, "position": [x, 520, 0]})
        side_nodes.append(sphere("Side%d" % i, r(x + 3.1), 440, 12, {"component": "PinkoBallNode", "nodeType": "EFNode"}, bounce=0.6))

    pins = []
    rings = {(5, 8), (8, 3), (8, 13)}
    for row in range(12):
        y = 360 - row * 55
        offset = 30 if row % 2 else 0
        for column in range(17):
            x = -480 + column * 60 + offset
            if x > 500:
                continue
            if (row, column) in rings:
                pins.append(sphere("Ring%d_%d" % (row, column), x, y, 16, {
                    "component": "PinkoBallRechargeNode",
                    "firstRingSp": {"ref": "Gauge/First", "type": "Sprite"},
                    "secondRingSp": {"ref": "Gauge/Second", "type": "Sprite"},
                }, bounce=0.7))
            else:
                pins.append(sphere("Pin%d_%d" % (row, column), x, y, 7, {"component": "PinkoBallNode", "nodeType": "NormalNode"}))

    holes = []
    width = 2 * INNER / HOLES
    for i in range(HOLES):
        x = -INNER + width * (i + 0.5)
        holes.append(box("Hole%d" % (i + 1), r(x), -420, r(width), 80, {
            "component": "PinkoBallRewardHoleNode",
            "nodeType": "ResultNode",
            "rewardResultType": "Result%d" % (i + 1),
        }, trigger=True))

    frame = frame_bodies()

    ball = {
        "name": "PinkoBall",
        "components": [
            {"component": "SphereCollider", "radius": BALL_RADIUS, "material": surface(0.4, 0.2)},
            {"component": "DetfixPhysicsSphereEntity", "mass": BALL_MASS, "useSingleGravity": True, "customGroupType": "PinkoBallGroup"},
            {"component": "PinkoBallItem"},
        ],
    }

    return {
        "name": "PinkoBoard",
        "components": [
            {
                "component": "PinkoBallManager",
                "pinkoBallPre": {"ref": "Templates/PinkoBall"},
                "rechargeNode": {"ref": "Field/Ring5_8", "type": "PinkoBallRechargeNode"},
                "shotPosList": [{"ref": "Launchers/Shot%d" % i} for i in range(5)],
                "enterGamePar": {"ref": "Effects/EnterGame"},
                "enterSpecialStatePar": {"ref": "Effects/EnterSpecialState"},
            },
            {"component": "PinkoBoardPainter"},
        ],
        "children": [
            {"name": "Templates", "active": False, "children": [ball]},
            {"name": "Gauge", "position": [0, 640, 0], "children": [gauge_sprite("First", -60), gauge_sprite("Second", 60)]},
            {"name": "Effects", "children": [
                {"name": "EnterGame", "active": False},
                {"name": "EnterSpecialState", "active": False},
            ]},
            {"name": "Audio", "components": [
                {"component": "AudioSource"},
                {"component": "AudioSource"},
                {"component": "AudioSource"},
                {
                    "component": "PinkoBallAudioManager",
                    "contactNodeSrc": {"ref": "Audio", "type": "AudioSource"},
                    "downHoleSrc": {"ref": "Audio", "type": "AudioSource"},
                    "bigNodeAudioSrc": {"ref": "Audio", "type": "AudioSource"},
                },
            ]},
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
