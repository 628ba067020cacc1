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
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "Assets", "Plinko", "Prefabs", "PlinkoBoard.prefab")

INNER = 520.0
HOLES = 17
BALL_RADIUS = 14
BALL_MASS = 50


def surface(bounciness, friction):
    return {"bounciness": bounciness, "staticFriction": friction, "dynamicFriction": friction}


def sphere(name, x, y, radius, node_component=None, trigger=False, bounce=0.5, friction=0.1, children=None):
    components = [
        {"component": "SphereCollider", "radius": radius, "isTrigger": trigger, "material": surface(bounce, friction)},
        {"component": "DetfixPhysicsSphereEntity", "isStatic": True},
    ]
    if node_component is not None:
        components.append(node_component)
    node = {"name": name, "position": [x, y, 0], "components": components}
    if children:
        node["children"] = children
    return node


def box(name, x, y, w, h, node_component=None, trigger=False, bounce=0.3, friction=0.3):
    components = [
        {"component": "BoxCollider", "size": [w, h, 60], "isTrigger": trigger, "material": surface(bounce, friction)},
        {"component": "DetfixPhysicsBoxEntity", "isStatic": True},
    ]
    if node_component is not None:
        components.append(node_component)
    return {"name": name, "position": [x, y, 0], "components": components}


def r(v):
    return round(v, 3)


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

    frame = [
        box("WallLeft", -540, 20, 40, 1240),
        box("WallRight", 540, 20, 40, 1240),
        box("Roof", 0, 600, 1120, 40),
        box("Floor", 0, -600, 1120, 40, bounce=0.0, friction=0.8),
    ]

    ball = {
        "name": "PlinkoBall",
        "components": [
            {"component": "SphereCollider", "radius": BALL_RADIUS, "material": surface(0.4, 0.2)},
            {"component": "DetfixPhysicsSphereEntity", "mass": BALL_MASS, "useSingleGravity": True, "customGroupType": "PinkoBallGroup"},
            {"component": "PlinkoBallItem"},
        ],
    }

    gauge = {
        "name": "Gauge",
        "position": [0, 640, 0],
        "children": [
            {"name": "First", "position": [-60, 0, 0], "components": [
                {"component": "Sprite", "atlas": "UI/Atlases/SaBong", "spriteName": "bar_fill", "type": "Filled",
                 "fillDirection": "Horizontal", "color": "#F2C14E", "width": 100, "height": 14, "depth": 2}]},
            {"name": "Second", "position": [60, 0, 0], "components": [
                {"component": "Sprite", "atlas": "UI/Atlases/SaBong", "spriteName": "bar_fill", "type": "Filled",
                 "fillDirection": "Horizontal", "color": "#F2C14E", "width": 100, "height": 14, "depth": 2}]},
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
            {"name": "Gauge", **{k: v for k, v in gauge.items() if k != "name"}},
            {"name": "Launchers", "children": launchers},
            {"name": "SideNodes", "children": side_nodes},
            {"name": "Field", "children": pins},
            {"name": "Holes", "children": holes},
            {"name": "Frame", "children": frame},
            {"name": "Pool", "position": [2000, 2000, 0]},
        ],
    }


def main():
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w", newline="\n") as f:
        json.dump(board(), f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
