#!/usr/bin/env python3
"""Writes the lobby's message types for the "pb" module: Assets/Proto/Lobby.pb.

Run from anywhere: python3 content/sample/tools/make-lobby-proto.py. The output is committed; run
it again only after changing the messages below. Standard library only, so no protoc is needed:
the file is the serialized FileDescriptorSet that `protoc --descriptor_set_out` would write for

    syntax = "proto3";
    package sample;

    message LoginRequest { string user_id = 1; string token = 2; string language = 3; int32 revision = 4; }
    message LoginReply   { int32 code = 1; string player = 2; int64 coins = 3; string message = 4; }
    message Notice       { int32 id = 1; string title = 2; string text = 3; }

The lobby signs in to the game server with a LoginRequest (command 1001), is answered with a
LoginReply on the same command, and the server pushes Notice messages on command 1003.
"""
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "Assets", "Proto", "Lobby.pb")

# FieldDescriptorProto.Type values.
TYPE_INT64 = 3
TYPE_INT32 = 5
TYPE_STRING = 9
LABEL_OPTIONAL = 1

MESSAGES = [
    ("LoginRequest", [("user_id", 1, TYPE_STRING), ("token", 2, TYPE_STRING), ("language", 3, TYPE_STRING), ("revision", 4, TYPE_INT32)]),
    ("LoginReply", [("code", 1, TYPE_INT32), ("player", 2, TYPE_STRING), ("coins", 3, TYPE_INT64), ("message", 4, TYPE_STRING)]),
    ("Notice", [("id", 1, TYPE_INT32), ("title", 2, TYPE_STRING), ("text", 3, TYPE_STRING)]),
]


def varint(n):
    out = bytearray()
    while True:
        b = n & 0x7F
        n >>= 7
        if n:
            out.append(b | 0x80)
        else:
            out.append(b)
            return bytes(out)


def key(field, wire):
    return varint(field << 3 | wire)


def text(field, value):
    data = value.encode("utf-8")
    return key(field, 2) + varint(len(data)) + data


def nested(field, data):
    return key(field, 2) + varint(len(data)) + data


def number(field, value):
    return key(field, 0) + varint(value)


def json_name(name):
    head, *rest = name.split("_")
    return head + "".join(part.capitalize() for part in rest)


def field_proto(name, number_, type_):
    # name = 1, number = 3, label = 4, type = 5, json_name = 10
    return text(1, name) + number(3, number_) + number(4, LABEL_OPTIONAL) + number(5, type_) + text(10, json_name(name))


def message_proto(name, fields):
    # name = 1, field = 2
    return text(1, name) + b"".join(nested(2, field_proto(*f)) for f in fields)


def file_proto():
    # name = 1, package = 2, message_type = 4, syntax = 12
    body = text(1, "sample/lobby.proto") + text(2, "sample")
    body += b"".join(nested(4, message_proto(*m)) for m in MESSAGES)
    return body + text(12, "proto3")


def main():
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "wb") as f:
        # FileDescriptorSet: file = 1
        f.write(nested(1, file_proto()))


if __name__ == "__main__":
    main()
