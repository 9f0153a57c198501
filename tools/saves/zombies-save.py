#!/usr/bin/env python3
"""Writes a data folder for looking at the zombies outside: world 100 with rooms 100 to 600
unlocked (layer 2: eleven world zombies), two workers, the tutorial passed and consent not asked.
Usage: zombies-save.py FOLDER"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from savedb import open_save

folder = sys.argv[1]
db, put = open_save(folder)
for room in (100, 200, 300, 400, 500, 600):
    put(f"100_Room_{room}_RoomState", 2)
    put(f"100_Room_{room}_ShowUnlockWindow", 1)
for i, human in enumerate([201, 202]):
    put(f"100_Worker_{i}_HumanID", human)
put("100_Worker_HumanCount", 2)
put("TutorialID", 3)
put("CurWorldID", 100)
db.commit()
