#!/usr/bin/env python3
"""Writes the sample cockfight: its scene, fighters, effects, fight view and HP bar templates, the
HP bar atlas and the fight's sounds.

Run from anywhere: python3 content/sample/tools/make-cockfight-content.py. The outputs are
committed; run it again only after changing what is drawn, built or synthesised below. Standard
library only (zlib for PNG, wave for the sounds). Everything is drawn from fixed seeds, so two
runs write the same bytes.

The fight's sound paths end in ".mp3", as the fight logic names them; the sample ships WAV bytes
under those names (the host tells a sound's encoding from its bytes), since no MP3 encoder is
among the tools a checkout needs.

Scene layout (engine units, y up, z forward): the pit's sand is a disc of radius 5.8 at the
origin, boarded at 6.2; the fighters stand at x = -3 and 3 facing each other; three tiers of
spectators sit from radius 8 outwards; two lamps hang at height 6 and swing about z.
"""
import json
import math
import os
import random
import struct
import wave

from pngfile import write_png

HERE = os.path.dirname(os.path.abspath(__file__))
SAMPLE = os.path.join(HERE, "..")
PREFABS = os.path.join(SAMPLE, "Assets", "SaBong", "Art", "Prefabs")
EFFECTS = os.path.join(SAMPLE, "Assets", "SaBong", "Art", "Effects", "Prefab")
AUDIO = os.path.join(SAMPLE, "Assets", "SaBong", "Art", "Audio")
ATLASES = os.path.join(SAMPLE, "Resources", "UI", "Atlases")

SAND = "#C8A36A"


# ---- Files -----------------------------------------------------------------------------------

def write_json(path, value):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        json.dump(value, f, indent=1)
        f.write("\n")


def write_wave(path, samples, rate=22050):
    """16-bit mono WAV of samples in -1..1."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    frames = bytearray()
    for s in samples:
        frames += struct.pack("<h", int(max(-1.0, min(1.0, s)) * 30000))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))


# ---- Template helpers ------------------------------------------------------------------------

def r3(v):
    return [round(float(x), 4) for x in v]


def shape(name, kind, color, position=(0, 0, 0), scale=(1, 1, 1), rotation=(0, 0, 0), unlit=False, children=None):
    component = {"component": "ShapeRenderer", "shape": kind, "color": color}
    if unlit:
        component["unlit"] = True
    node = {"name": name, "position": r3(position), "rotation": r3(rotation), "scale": r3(scale), "components": [component]}
    if children:
        node["children"] = children
    return node


def group(name, children, position=(0, 0, 0), rotation=(0, 0, 0), components=None):
    node = {"name": name, "position": r3(position), "rotation": r3(rotation), "children": children}
    if components:
        node["components"] = components
    return node


# ---- The scene -------------------------------------------------------------------------------

def arena():
    parts = [
        shape("Ground", "Plane", "#2A2119", position=(0, -0.12, 0), scale=(60, 1, 60)),
        shape("Sand", "Cylinder", SAND, position=(0, -0.05, 0), scale=(11.6, 0.1, 11.6)),
        shape("Centre", "Cylinder", "#B48F58", position=(0, 0.002, 0), scale=(1.6, 0.01, 1.6)),
    ]
    # The pit's boards: twelve planks on a circle, each turned to face the centre.
    boards = []
    for i in range(12):
        a = 2 * math.pi * i / 12
        boards.append(shape("Board%02d" % i, "Cube", "#6B3F22",
                            position=(6.2 * math.cos(a), 0.3, 6.2 * math.sin(a)),
                            rotation=(0, 90 - math.degrees(a), 0), scale=(3.3, 0.6, 0.16)))
        boards.append(shape("Post%02d" % i, "Cylinder", "#4A2A16",
                            position=(6.25 * math.cos(a + math.pi / 12), 0.4, 6.25 * math.sin(a + math.pi / 12)),
                            scale=(0.18, 0.8, 0.18)))
    parts.append(group("Boards", boards))
    # Three tiers of spectators on stepped stands (rings of benches), colours from a fixed seed.
    rng = random.Random(1127)
    shirts = ["#A33A2E", "#2E5FA3", "#D9B44A", "#3E8E5A", "#8A4FA8", "#E0E0D8", "#C46A2B", "#2B2B30"]
    skins = ["#E0B48C", "#C68E62", "#9C6A44", "#F0CCA8"]
    stands = []
    crowd = []
    for tier in range(3):
        radius = 8.0 + tier * 1.3
        height = 0.35 + tier * 0.7
        benches = 24
        for j in range(benches):
            a = 2 * math.pi * (j + 0.5) / benches
            stands.append(shape("Bench%d_%02d" % (tier, j), "Cube", "#3B2A1E" if j % 2 else "#34251A",
                                position=(radius * math.cos(a), height / 2 - 0.1, radius * math.sin(a)),
                                rotation=(0, 90 - math.degrees(a), 0),
                                scale=(2 * math.pi * radius / benches + 0.05, height, 1.3)))
        count = 30 + tier * 6
        for i in range(count):
            a = 2 * math.pi * (i + 0.5 * tier) / count + rng.uniform(-0.04, 0.04)
            rr = radius + rng.uniform(-0.15, 0.15)
            x, z = rr * math.cos(a), rr * math.sin(a)
            body_h = rng.uniform(0.55, 0.75)
            # The head is a child of the scaled body: its place and size are in the body's units.
            crowd.append(shape("Fan%d_%02d" % (tier, i), "Cube", rng.choice(shirts),
                               position=(x, height - 0.1 + body_h / 2, z), rotation=(0, 90 - math.degrees(a), 0),
                               scale=(0.42, body_h, 0.3),
                               children=[shape("Head", "Sphere", rng.choice(skins), position=(0, 0.5 + 0.16 / body_h, 0),
                                               scale=(0.3 / 0.42, 0.3 / body_h, 0.3 / 0.3))]))
    parts.append(group("Stands", stands))
    parts.append(group("Crowd", crowd))
    return group("Arena", parts)


def lamp(name, x):
    """A hanging lamp: its node swings about z; the spot light below it points down."""
    return group(name, [
        shape("Cable", "Cylinder", "#1A1A1A", position=(0, 1.5, 0), scale=(0.03, 3, 0.03)),
        shape("Shade", "Cone", "#2F3A2A", position=(0, 0, 0), scale=(0.7, 0.45, 0.7)),
        shape("Bulb", "Sphere", "#FFF2C0", position=(0, -0.22, 0), scale=(0.22, 0.22, 0.22), unlit=True),
        {"name": "Spot", "rotation": [90, 0, 0],
         "components": [{"component": "Light", "type": "Spot", "color": "#FFE2B0", "intensity": 1.5, "range": 13, "spotAngle": 70}]},
    ], position=(x, 6.0, 0))


def scene():
    camera = {"name": "MainCamera", "position": [0, 2.3, -3.8], "rotation": [15, 0, 0],
              "components": [
                  {"component": "Camera", "depth": 0.5, "cullingMask": 1, "orthographic": False, "fieldOfView": 50,
                   "nearClipPlane": 0.3, "farClipPlane": 120, "clearFlags": "SolidColor", "backgroundColor": "#140F0C"},
                  {"component": "AudioListener"}]}
    # The overhead view into a render texture rides on the camera root, so hiding the fight stops it too.
    render_camera = {"name": "RenderCamera", "position": [0, 11, 4.5], "rotation": [90, 0, 0],
                     "components": [
                         {"component": "Camera", "depth": 0.4, "cullingMask": 1, "orthographic": False, "fieldOfView": 60,
                          "nearClipPlane": 0.5, "farClipPlane": 40, "clearFlags": "SolidColor", "backgroundColor": "#140F0C"},
                         {"component": "CameraTarget", "width": 256, "height": 256}]}
    lights = group("Lights", [
        {"name": "Sky", "components": [{"component": "Light", "type": "Ambient", "color": "#4A3E3A", "intensity": 1}]},
        {"name": "Sun", "rotation": [55, 35, 0], "components": [{"component": "Light", "type": "Directional", "color": "#FFE9CC", "intensity": 0.55}]},
        {"name": "Fill", "rotation": [25, 200, 0], "components": [{"component": "Light", "type": "Directional", "color": "#8FA6FF", "intensity": 0.2}]},
        lamp("SwingA", -2.6),
        lamp("SwingB", 2.6),
    ])
    return {
        "name": "SaBongScene",
        "layer": "Default",
        "components": [{
            "component": "SaBongControl",
            "mainCamera": {"ref": "CameraRoot/MainCamera", "type": "Camera"},
            "renderCamera": {"ref": "CameraRoot/RenderCamera", "type": "Camera"},
            "effectLights": [{"ref": "Lights/SwingA"}, {"ref": "Lights/SwingB"}],
            "isMute": True,
        }],
        "children": [
            {"name": "CameraRoot", "position": [0, 0, -4.5], "children": [camera, render_camera]},
            lights,
            arena(),
        ],
    }


# ---- Fighters --------------------------------------------------------------------------------

def key(t, v):
    return {"time": t, "value": r3(v)}


def track(path, prop, keys):
    return {"path": path, "property": prop, "keys": keys}


def animator():
    """The animator every fighter has: its parameters, the "Idle" state and the fight's clips."""
    rig = "Model/Rig"
    legs = ("Model/LegL", "Model/LegR")
    head = "Model/Rig/Head"
    rest = (0, 0, 0)

    def legs_swing(length, angle):
        return [track(legs[0], "LocalEulerAngles", [key(0, (angle, 0, 0)), key(length / 2, (-angle, 0, 0)), key(length, (angle, 0, 0))]),
                track(legs[1], "LocalEulerAngles", [key(0, (-angle, 0, 0)), key(length / 2, (angle, 0, 0)), key(length, (-angle, 0, 0))])]

    def legs_still():
        return [track(legs[0], "LocalEulerAngles", [key(0, rest)]), track(legs[1], "LocalEulerAngles", [key(0, rest)])]

    states = [
        {"name": "Idle", "length": 1.6, "loop": True, "tracks": [
            track(rig, "LocalPosition", [key(0, (0, 0, 0)), key(0.8, (0, 0.035, 0)), key(1.6, (0, 0, 0))]),
            track(rig, "LocalEulerAngles", [key(0, rest)]),
            track(head, "LocalPosition", [key(0, (0, 1.02, 0.36)), key(1.1, (0, 1.02, 0.36)), key(1.25, (0, 0.96, 0.42)), key(1.4, (0, 1.02, 0.36))]),
        ] + legs_still()},
        {"name": "Walk", "length": 0.6, "loop": True, "speedParameter": "PlaySpeed", "tracks": [
            track(rig, "LocalPosition", [key(0, (0, 0, 0)), key(0.15, (0, 0.05, 0)), key(0.3, (0, 0, 0)), key(0.45, (0, 0.05, 0)), key(0.6, (0, 0, 0))]),
            track(rig, "LocalEulerAngles", [key(0, (4, 0, 0))]),
            track(head, "LocalPosition", [key(0, (0, 1.02, 0.36)), key(0.3, (0, 1.0, 0.44)), key(0.6, (0, 1.02, 0.36))]),
        ] + legs_swing(0.6, 28)},
        {"name": "Run", "length": 0.34, "loop": True, "tracks": [
            track(rig, "LocalPosition", [key(0, (0, 0, 0)), key(0.085, (0, 0.08, 0)), key(0.17, (0, 0, 0)), key(0.255, (0, 0.08, 0)), key(0.34, (0, 0, 0))]),
            track(rig, "LocalEulerAngles", [key(0, (14, 0, 0))]),
            track(head, "LocalPosition", [key(0, (0, 0.98, 0.46))]),
        ] + legs_swing(0.34, 40)},
        {"name": "Jump", "length": 0.3, "loop": False, "tracks": [
            track(rig, "LocalEulerAngles", [key(0, (0, 0, 0)), key(0.3, (-25, 0, 0))]),
            track(rig, "LocalPosition", [key(0, (0, 0, 0)), key(0.3, (0, 0.1, 0))]),
            track(legs[0], "LocalEulerAngles", [key(0, rest), key(0.3, (-50, 0, 0))]),
            track(legs[1], "LocalEulerAngles", [key(0, rest), key(0.3, (-50, 0, 0))]),
        ]},
        {"name": "Attack", "length": 0.45, "loop": False, "tracks": [
            track(rig, "LocalEulerAngles", [key(0, (-25, 0, 0)), key(0.12, (30, 0, 0)), key(0.3, (-10, 0, 0)), key(0.45, (0, 0, 0))]),
            track(head, "LocalPosition", [key(0, (0, 1.02, 0.36)), key(0.12, (0, 0.95, 0.55)), key(0.45, (0, 1.02, 0.36))]),
            track(legs[0], "LocalEulerAngles", [key(0, (-50, 0, 0)), key(0.12, (-70, 0, 0)), key(0.45, rest)]),
            track(legs[1], "LocalEulerAngles", [key(0, (-50, 0, 0)), key(0.2, (-80, 0, 0)), key(0.45, rest)]),
        ]},
        {"name": "Land", "length": 0.4, "loop": False, "tracks": [
            track(rig, "LocalPosition", [key(0, (0, 0, 0)), key(0.15, (0, -0.08, 0)), key(0.4, (0, 0, 0))]),
            track(rig, "LocalEulerAngles", [key(0, (10, 0, 0)), key(0.4, rest)]),
        ] + legs_still()},
        {"name": "HitFall", "length": 1.5, "loop": False, "tracks": [
            track(rig, "LocalEulerAngles", [key(0, rest), key(0.25, (0, 0, 75)), key(1.2, (0, 0, 75)), key(1.5, rest)]),
            track(rig, "LocalPosition", [key(0, (0, 0, 0)), key(0.25, (0, -0.25, 0)), key(1.2, (0, -0.25, 0)), key(1.5, (0, 0, 0))]),
        ] + legs_still()},
        {"name": "Death", "length": 0.6, "loop": False, "tracks": [
            track(rig, "LocalEulerAngles", [key(0, rest), key(0.6, (0, 0, 90))]),
            track(rig, "LocalPosition", [key(0, (0, 0, 0)), key(0.6, (0, -0.3, 0))]),
            track(head, "LocalPosition", [key(0, (0, 1.02, 0.36)), key(0.6, (0, 0.9, 0.45))]),
        ] + legs_still()},
    ]

    def on(parameter, mode="If", threshold=0):
        return {"parameter": parameter, "mode": mode, "threshold": threshold}

    transitions = [
        {"to": "Death", "conditions": [on("Death")]},
        {"to": "HitFall", "conditions": [on("HitFall")]},
        {"to": "Jump", "conditions": [on("Jump")]},
        {"to": "Attack", "conditions": [on("Attack")]},
        {"to": "Land", "conditions": [on("Land")]},
        {"from": "Attack", "to": "Idle", "hasExitTime": True, "exitTime": 1},
        {"from": "Land", "to": "Idle", "hasExitTime": True, "exitTime": 1},
        {"from": "HitFall", "to": "Idle", "hasExitTime": True, "exitTime": 1},
    ]
    for gait, step in (("Idle", 0), ("Walk", 1), ("Run", 2)):
        for other in ("Idle", "Walk", "Run"):
            if other != gait:
                transitions.append({"from": other, "to": gait, "conditions": [on("SpeedStep", "Equals", step)]})
    parameters = [
        {"name": "Idle", "type": "Bool"},
        {"name": "Disabled", "type": "Bool"},
        {"name": "PlaySpeed", "type": "Float", "defaultValue": 1},
        {"name": "SpeedStep", "type": "Int"},
        {"name": "Attack", "type": "Trigger"},
        {"name": "Jump", "type": "Trigger"},
        {"name": "Land", "type": "Trigger"},
        {"name": "HitFall", "type": "Trigger"},
        {"name": "Death", "type": "Trigger"},
    ]
    return {"component": "Animator", "defaultState": "Idle", "parameters": parameters, "states": states, "transitions": transitions}


def fighter(name, body, breast, tail, wing, comb, legs_color):
    """A rooster of simple shapes, facing +z, about 1.3 units tall."""
    rig = group("Rig", [
        shape("Body", "Sphere", body, position=(0, 0.62, 0), scale=(0.55, 0.52, 0.8)),
        shape("Breast", "Sphere", breast, position=(0, 0.6, 0.24), scale=(0.46, 0.5, 0.46)),
        shape("WingL", "Sphere", wing, position=(-0.27, 0.66, -0.02), scale=(0.1, 0.34, 0.56), rotation=(0, 0, 8)),
        shape("WingR", "Sphere", wing, position=(0.27, 0.66, -0.02), scale=(0.1, 0.34, 0.56), rotation=(0, 0, -8)),
        shape("Neck", "Cylinder", breast, position=(0, 0.86, 0.3), scale=(0.2, 0.36, 0.2), rotation=(-25, 0, 0)),
        shape("Tail", "Cone", tail, position=(0, 0.95, -0.42), scale=(0.36, 0.62, 0.16), rotation=(-40, 0, 0)),
        shape("Plume", "Cone", tail, position=(0, 0.88, -0.5), scale=(0.26, 0.5, 0.12), rotation=(-70, 0, 0)),
        group("Head", [
            shape("Skull", "Sphere", breast, scale=(0.26, 0.28, 0.3)),
            shape("Comb", "Cube", comb, position=(0, 0.17, 0.0), scale=(0.05, 0.14, 0.22)),
            shape("Wattle", "Sphere", comb, position=(0, -0.14, 0.1), scale=(0.06, 0.12, 0.06)),
            shape("Beak", "Cone", "#E8B43A", position=(0, -0.02, 0.19), scale=(0.08, 0.16, 0.08), rotation=(90, 0, 0)),
            shape("EyeL", "Sphere", "#101010", position=(-0.12, 0.04, 0.07), scale=(0.05, 0.05, 0.05)),
            shape("EyeR", "Sphere", "#101010", position=(0.12, 0.04, 0.07), scale=(0.05, 0.05, 0.05)),
        ], position=(0, 1.02, 0.36)),
    ])
    leg_children = [shape("Shank", "Cylinder", legs_color, position=(0, -0.17, 0), scale=(0.06, 0.34, 0.06)),
                    shape("Foot", "Cube", legs_color, position=(0, -0.34, 0.06), scale=(0.12, 0.03, 0.18))]
    model = group("Model", [
        rig,
        group("LegL", leg_children, position=(-0.12, 0.36, 0)),
        group("LegR", leg_children, position=(0.12, 0.36, 0)),
        shape("Shadow", "Cylinder", "#00000059", position=(0, 0.01, 0), scale=(0.9, 0.005, 0.9), unlit=True),
    ])
    return {
        "name": name,
        "layer": "Default",
        "components": [
            {"component": "CockControl", "hpBarPoint": {"ref": "HpBarPoint"}, "model": {"ref": "Model"}},
            animator(),
        ],
        "children": [model, {"name": "HpBarPoint", "position": [0, 1.55, 0]}],
    }


# ---- Effects ---------------------------------------------------------------------------------

def effect(name, parts, length, loop, tracks):
    """An effect: shapes and one animator state that plays them."""
    return {
        "name": name,
        "layer": "Default",
        "components": [{"component": "Animator", "defaultState": "Play", "parameters": [], "transitions": [],
                        "states": [{"name": "Play", "length": length, "loop": loop, "tracks": tracks}]}],
        "children": parts,
    }


def grow(path, length, start, peak, end, at=0.35):
    return track(path, "LocalScale", [key(0, start), key(length * at, peak), key(length, end)])


def run_dust():
    """Puffs of sand kicked up behind a running fighter (its node faces +z), looping."""
    parts, tracks = [], []
    for i, (x, z) in enumerate(((-0.15, -0.35), (0.18, -0.55), (0.0, -0.8))):
        path = "Puff%d" % i
        parts.append(shape(path, "Sphere", "#D9BD8CB0", position=(x, 0.12, z), scale=(0.05, 0.05, 0.05), unlit=True))
        length = 0.45
        tracks.append(track(path, "LocalScale", [key(0, (0.05, 0.05, 0.05)), key(length * (0.3 + 0.2 * i), (0.32, 0.22, 0.32)), key(length, (0.05, 0.05, 0.05))]))
        tracks.append(track(path, "LocalPosition", [key(0, (x, 0.08, z)), key(length, (x * 1.4, 0.3, z - 0.25))]))
    return effect("effect_run", parts, 0.45, True, tracks)


def hit_burst(name, size, sparks):
    """Feathers and sparks bursting from where a strike lands, once."""
    rng = random.Random(3100 + sparks)
    parts = [shape("Flash", "Sphere", "#FFF6D0D0", scale=(0.01, 0.01, 0.01), unlit=True)]
    length = 0.6
    tracks = [grow("Flash", length, (0.01, 0.01, 0.01), (0.7 * size, 0.7 * size, 0.7 * size), (0.01, 0.01, 0.01), at=0.2)]
    for i in range(sparks):
        a = 2 * math.pi * i / sparks + rng.uniform(-0.3, 0.3)
        up = rng.uniform(-0.3, 0.8)
        out = (math.cos(a) * size, 0.9 + up * size, math.sin(a) * size)
        path = "Feather%d" % i
        color = rng.choice(["#F4F0E8", "#E8C46A", "#C25A24", "#FFFFFF"])
        parts.append(shape(path, "Cube", color, position=(0, 0.9, 0), scale=(0.02, 0.02, 0.02),
                           rotation=(rng.uniform(0, 90), rng.uniform(0, 360), 0), unlit=True))
        tracks.append(track(path, "LocalPosition", [key(0, (0, 0.9, 0)), key(length * 0.5, out), key(length, (out[0] * 1.2, out[1] - 0.5, out[2] * 1.2))]))
        tracks.append(grow(path, length, (0.02, 0.02, 0.02), (0.12, 0.03, 0.2), (0.001, 0.001, 0.001), at=0.3))
    # The flash sits on the struck fighter's body, a little above its node.
    parts[0]["position"] = [0, 0.7, 0]
    return effect(name, parts, length, False, tracks)


def fall_dust():
    """A ring of sand where a knocked-down fighter lands, once."""
    parts = [shape("Ring", "Cylinder", "#D9BD8CA0", position=(0, 0.05, 0), scale=(0.1, 0.02, 0.1), unlit=True)]
    length = 0.9
    tracks = [grow("Ring", length, (0.1, 0.02, 0.1), (2.2, 0.05, 2.2), (2.6, 0.01, 2.6), at=0.5)]
    for i in range(6):
        a = 2 * math.pi * i / 6
        path = "Puff%d" % i
        x, z = 0.5 * math.cos(a), 0.5 * math.sin(a)
        parts.append(shape(path, "Sphere", "#D9BD8CB0", position=(x, 0.15, z), scale=(0.05, 0.05, 0.05), unlit=True))
        tracks.append(track(path, "LocalPosition", [key(0, (x, 0.1, z)), key(length, (x * 2.4, 0.45, z * 2.4))]))
        tracks.append(grow(path, length, (0.05, 0.05, 0.05), (0.45, 0.35, 0.45), (0.01, 0.01, 0.01), at=0.4))
    return effect("effect_HitFallLand", parts, length, False, tracks)


# ---- UI --------------------------------------------------------------------------------------

def hp_bar():
    atlas = "UI/Atlases/SaBong"
    return {
        "name": "HpBar",
        "layer": "UI",
        "components": [
            {"component": "Slider", "foregroundWidget": {"ref": "Front", "type": "Sprite"}},
            {"component": "HpBar", "bgSprite": {"ref": "Background", "type": "Sprite"}, "hitSlider": {"ref": "Trail", "type": "Slider"}},
        ],
        "children": [
            {"name": "Background", "components": [{"component": "Sprite", "atlas": atlas, "spriteName": "healthbar_1", "type": "Sliced", "width": 232, "height": 40, "depth": 20}]},
            {"name": "Trail", "components": [{"component": "Slider", "foregroundWidget": {"ref": "Trail/Fill", "type": "Sprite"}}],
             "children": [{"name": "Fill", "components": [{"component": "Sprite", "atlas": atlas, "spriteName": "bar_fill", "type": "Filled", "fillDirection": "Horizontal", "color": "#E8502E", "width": 208, "height": 18, "depth": 21}]}]},
            {"name": "Front", "components": [{"component": "Sprite", "atlas": atlas, "spriteName": "bar_fill", "type": "Filled", "fillDirection": "Horizontal", "color": "#7CE05A", "width": 208, "height": 18, "depth": 22}]},
        ],
    }


def fight_view():
    return {
        "name": "SaBongFightView",
        "layer": "UI",
        "components": [{"component": "Panel", "depth": 5}],
        "children": [
            {"name": "Title", "position": [0, 470, 0],
             "components": [{"component": "Label", "text": "SABONG ARENA", "fontSize": 64, "color": "#F6D27A", "effectStyle": "Outline",
                             "effectColor": "#2A1400", "effectDistance": [2, 2], "width": 900, "height": 80, "depth": 3}]},
            {"name": "ExitButton", "position": [820, 470, 0],
             "components": [{"component": "Sprite", "atlas": "UI/Atlases/Lobby", "spriteName": "button", "type": "Sliced", "color": "#BE2832", "width": 200, "height": 80, "depth": 3},
                            {"component": "BoxCollider", "size": [200, 80, 0]}],
             "children": [{"name": "Label", "components": [{"component": "Label", "text": "Leave", "fontSize": 40, "color": "#FFFFFF", "width": 180, "height": 60, "depth": 4}]}]},
        ],
    }


# ---- Atlas -----------------------------------------------------------------------------------

class Canvas:
    def __init__(self, width, height):
        self.width = width
        self.height = height
        self.pixels = bytearray(width * height * 4)

    def put(self, x, y, rgba):
        i = (y * self.width + x) * 4
        self.pixels[i:i + 4] = bytes(rgba)


def rounded(canvas, ox, oy, w, h, radius, edge_width, edge, fill):
    for y in range(h):
        for x in range(w):
            dx = max(radius - x, 0, x - (w - 1 - radius))
            dy = max(radius - y, 0, y - (h - 1 - radius))
            if dx * dx + dy * dy > radius * radius:
                continue
            inner = min(x, y, w - 1 - x, h - 1 - y)
            canvas.put(ox + x, oy + y, edge if inner < edge_width else fill)


def atlas():
    canvas = Canvas(128, 64)
    sprites = []
    # The two sides' bar frames: a coloured rim around a dark well; 10-pixel borders for slicing.
    rounded(canvas, 0, 0, 48, 28, 9, 4, (200, 60, 50, 255), (24, 16, 14, 230))
    sprites.append({"name": "healthbar_1", "x": 0, "y": 0, "w": 48, "h": 28, "border": [10, 10, 10, 10]})
    rounded(canvas, 52, 0, 48, 28, 9, 4, (60, 110, 210, 255), (14, 16, 26, 230))
    sprites.append({"name": "healthbar_2", "x": 52, "y": 0, "w": 48, "h": 28, "border": [10, 10, 10, 10]})
    # The fill: white with a light top band, tinted per bar.
    for y in range(12):
        for x in range(16):
            v = 255 if y < 4 else 215
            canvas.put(104 + x, y, (v, v, v, 255))
    sprites.append({"name": "bar_fill", "x": 104, "y": 0, "w": 16, "h": 12})
    write_png(os.path.join(ATLASES, "SaBong.png"), canvas.width, canvas.height, canvas.pixels)
    write_json(os.path.join(ATLASES, "SaBong.atlas.json"), {"texture": "SaBong.png", "sprites": sprites})


# ---- Sounds ----------------------------------------------------------------------------------

RATE = 22050


def envelope(t, attack, length):
    if t < attack:
        return t / attack
    return max(0.0, 1.0 - (t - attack) / max(length - attack, 1e-6))


def crow(rng):
    """A rooster's crow: a voiced tone rising, holding and falling, with harmonics and a rasp."""
    n = int(RATE * 1.3)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / RATE
        if t < 0.25:
            f = 520 + 500 * t / 0.25
        elif t < 0.9:
            f = 1020 + 40 * math.sin(t * 30)
        else:
            f = 1020 - 600 * (t - 0.9) / 0.4
        phase += 2 * math.pi * f / RATE
        voice = math.sin(phase) + 0.5 * math.sin(2 * phase) + 0.25 * math.sin(3 * phase)
        rasp = 0.25 * rng.uniform(-1, 1)
        out.append(0.45 * (voice + rasp) * envelope(t, 0.05, 1.3))
    return out


def cluck(rng):
    out = []
    for burst in range(3):
        start = len(out)
        for i in range(int(RATE * 0.07)):
            t = i / RATE
            f = 700 - 2500 * t
            out.append(0.6 * (math.sin(2 * math.pi * f * t) + 0.3 * rng.uniform(-1, 1)) * envelope(t, 0.005, 0.07))
        out += [0.0] * int(RATE * 0.05)
    return out


def flap(rng):
    out = []
    for beat in range(4):
        for i in range(int(RATE * 0.06)):
            t = i / RATE
            out.append(0.5 * rng.uniform(-1, 1) * envelope(t, 0.01, 0.06))
        out += [0.0] * int(RATE * 0.035)
    return out


def thump(rng, pitch, noise):
    n = int(RATE * 0.28)
    out = []
    for i in range(n):
        t = i / RATE
        f = pitch * (1.0 - 0.6 * t / 0.28)
        out.append(0.9 * (math.sin(2 * math.pi * f * t) + noise * rng.uniform(-1, 1)) * math.exp(-t * 18))
    return out


def cheer(rng):
    """A crowd: filtered noise swelling and fading, with a few voices on top."""
    n = int(RATE * 2.2)
    out = []
    low = 0.0
    voices = [(rng.uniform(180, 420), rng.uniform(0, 6.28)) for _ in range(6)]
    for i in range(n):
        t = i / RATE
        low += 0.08 * (rng.uniform(-1, 1) - low)
        v = sum(math.sin(2 * math.pi * f * t + p + 2 * math.sin(t * 5 + p)) for f, p in voices) / len(voices)
        out.append((1.6 * low + 0.35 * v) * envelope(t, 0.5, 2.2))
    return out


def sounds():
    rng = random.Random(5101)
    write_wave(os.path.join(AUDIO, "cock1.mp3"), crow(rng))
    write_wave(os.path.join(AUDIO, "cock2.mp3"), cluck(rng))
    write_wave(os.path.join(AUDIO, "cock3.mp3"), flap(rng))
    write_wave(os.path.join(AUDIO, "arenahit.mp3"), thump(rng, 110, 0.4))
    write_wave(os.path.join(AUDIO, "arenahit2.mp3"), thump(rng, 170, 0.7))
    write_wave(os.path.join(AUDIO, "arenapeoplecheerup.mp3"), cheer(rng))


def main():
    write_json(os.path.join(PREFABS, "SaBongScene.prefab"), scene())
    write_json(os.path.join(PREFABS, "Cocks", "Cock_1.prefab"),
               fighter("Cock_1", "#8E3B1F", "#C25A24", "#1F3A2C", "#6E2A14", "#D8262A", "#E1B04A"))
    write_json(os.path.join(PREFABS, "Cocks", "Cock_2.prefab"),
               fighter("Cock_2", "#E6E1D6", "#F4F0E8", "#202020", "#BDB6A8", "#E02A2A", "#D8C070"))
    write_json(os.path.join(PREFABS, "UI", "HpBar.prefab"), hp_bar())
    write_json(os.path.join(PREFABS, "SaBongFightView.prefab"), fight_view())
    write_json(os.path.join(EFFECTS, "effect_run.prefab"), run_dust())
    write_json(os.path.join(EFFECTS, "effect_hit_01.prefab"), hit_burst("effect_hit_01", 0.9, 10))
    write_json(os.path.join(EFFECTS, "effect_hit_02.prefab"), hit_burst("effect_hit_02", 0.55, 6))
    write_json(os.path.join(EFFECTS, "effect_HitFallLand.prefab"), fall_dust())
    atlas()
    sounds()


if __name__ == "__main__":
    main()
