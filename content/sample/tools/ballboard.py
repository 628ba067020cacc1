"""The pieces both ball-drop board scripts build their templates from: static fixed-point bodies
with their surfaces, the frame around the field, the recharge gauge's sprites, and the writer.
Way files and shot tables stay valid only while these numbers do."""

import json
import os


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


def frame_bodies():
    """The walls and roof around the field, and a floor below the holes that only catches strays."""
    return [
        box("WallLeft", -540, 20, 40, 1240),
        box("WallRight", 540, 20, 40, 1240),
        box("Roof", 0, 600, 1120, 40),
        box("Floor", 0, -600, 1120, 40, bounce=0.0, friction=0.8),
    ]


def gauge_sprite(name, x):
    return {"name": name, "position": [x, 0, 0], "components": [
        {"component": "Sprite", "atlas": "UI/Atlases/SaBong", "spriteName": "bar_fill", "type": "Filled",
         "fillDirection": "Horizontal", "color": "#F2C14E", "width": 100, "height": 14, "depth": 2}]}


def write(path, template):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        json.dump(template, f, indent=1)
        f.write("\n")
