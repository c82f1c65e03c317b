#!/usr/bin/env python3
"""Writes a small cross-promotion descriptor and its app icons (PNG, drawn here) into a folder.

    tools/promo_fixture.py FOLDER BASE_URL

FOLDER/more_apps.json lists three apps whose icons are BASE_URL/icon_<n>.png, also written to FOLDER.
"""
import json
import struct
import sys
import zlib
from pathlib import Path

APPS = [
    ("City Tram Rush", "com.example.citytram", (231, 76, 60), (255, 214, 90)),
    ("Harbour Ferries", "com.example.harbourferry", (41, 128, 185), (236, 240, 241)),
    ("Mountain Rail", "com.example.mountainrail", (39, 174, 96), (44, 62, 80)),
]


def chunk(kind: bytes, data: bytes) -> bytes:
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


def icon(size: int, back, front, shape: int) -> bytes:
    """A rounded square of colour `back` with a simple emblem of colour `front`."""
    rows = []
    c = size / 2
    for y in range(size):
        row = bytearray([0])  # filter: none
        for x in range(size):
            dx, dy = abs(x - c + 0.5), abs(y - c + 0.5)
            corner = max(dx - (c - 28), 0) ** 2 + max(dy - (c - 28), 0) ** 2
            if corner > 28 ** 2:
                row += bytes((0, 0, 0, 0))
                continue
            if shape == 0:
                inside = (x - c) ** 2 + (y - c) ** 2 < (size * 0.28) ** 2
            elif shape == 1:
                inside = abs(y - c) < size * 0.1 or abs(x - c) < size * 0.1
            else:
                inside = y > c - size * 0.25 and abs(x - c) < (y - (c - size * 0.25)) * 0.8
            r, g, b = front if inside else back
            row += bytes((r, g, b, 255))
        rows.append(bytes(row))
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")


def main() -> None:
    folder, base = Path(sys.argv[1]), sys.argv[2].rstrip("/")
    folder.mkdir(parents=True, exist_ok=True)
    items = []
    for n, (title, package, back, front) in enumerate(APPS):
        (folder / f"icon_{n}.png").write_bytes(icon(192, back, front, n))
        items.append({"AppTitle": title, "Image_1_Url": f"{base}/icon_{n}.png", "Id": package})
    (folder / "more_apps.json").write_text(json.dumps({"Version": 3, "AppsList-Android": items}, indent=2))


if __name__ == "__main__":
    main()
