#!/usr/bin/env python3
"""Writes a data folder for looking at the residents: world 100 with rooms 100-300 unlocked and
their buildings at level 1, four residents (101-104), the tutorial passed, and consent not asked.
Usage: residents-save.py FOLDER [ROOMS...]"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from savedb import open_save

folder = sys.argv[1]
rooms = [int(r) for r in sys.argv[2:]] or [100, 200, 300]
here = os.path.dirname(os.path.abspath(__file__))
table = os.path.join(here, "..", "..", "src", "Game", "Resources", "refdata", "building.txt")
db, put = open_save(folder)
for line in open(table, encoding="utf-8").read().splitlines()[2:]:
    cols = line.split("\t")
    if len(cols) < 3 or not cols[0].isdigit(): continue
    index, building, room = int(cols[0]), int(cols[1]), int(cols[2])
    if index % 100 == 1 and room in rooms: put(f"100_Building_{building}_Level", 1)
for room in rooms:
    put(f"100_Room_{room}_RoomState", 2)
    put(f"100_Room_{room}_ShowUnlockWindow", 1)
for i, human in enumerate([101, 102, 103, 104]):
    put(f"100_Normal_{i}_HumanID", human)
put("100_Normal_HumanCount", 4)
put("100_Normal_HumanCapacity", 4)
put("TutorialID", 3)
put("ScrapAreaGuide", 1)  # the scrap yard's one-off guide seen, so the camera stays on the shelter
put("CurWorldID", 100)
db.commit()
