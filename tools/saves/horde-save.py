#!/usr/bin/env python3
"""Writes a data folder for looking at a horde defence: world 100 past the tutorial with rooms 100-600
unlocked and their buildings at level 1, the horde guides done, the countdown at 15 s, four workers
(201-204) and four residents (101-104), consent not asked.
Usage: horde-save.py FOLDER [SECONDS [PROTECTION_LEVEL]] (a level of 8 or more makes the smallest horde)"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from savedb import open_save, put_rooms

folder = sys.argv[1]
seconds = float(sys.argv[2]) if len(sys.argv) > 2 else 15.0
level = int(sys.argv[3]) if len(sys.argv) > 3 else 0
db, put = open_save(folder)
put_rooms(put, [100, 200, 300, 400, 500, 600])
for i, human in enumerate([101, 102, 103, 104]):
    put(f"100_Normal_{i}_HumanID", human)
put("100_Normal_HumanCount", 4)
put("100_Normal_HumanCapacity", 4)
for i, human in enumerate([201, 202, 203, 204]):
    put(f"100_Worker_{i}_HumanID", human)
put("100_Worker_HumanCount", 4)
put("TutorialID", 3)
put("CurWorldID", 100)
put("ZombieHoredGuide", 2)
put("ZombieHordeDefenseProtectionLevel", level)
db.execute("INSERT OR REPLACE INTO entries VALUES (?, 1, ?)", ("ZombieHordeDefenseRemainTime", seconds))
db.commit()
