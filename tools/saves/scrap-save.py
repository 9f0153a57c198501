#!/usr/bin/env python3
"""Writes a data folder for watching the scrap yard feed the power room: world 100 past the tutorial
with rooms 100-300 unlocked, room 400 being built, and their buildings at level 1 but for room 400's Extra Power (410, the
one built from big batteries), five workers (201-205), Gold 50000, consent not asked.
Usage: scrap-save.py FOLDER"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from savedb import open_save, put_rooms

folder = sys.argv[1]
db, put = open_save(folder)
put_rooms(put, [100, 200, 300, 400])
db.execute("DELETE FROM entries WHERE key = ?", ("100_Building_410_Level",))
# A room whose extra power is not built yet is still being built.
put("100_Room_400_RoomState", 1)
for i, human in enumerate([201, 202, 203, 204, 205]):
    put(f"100_Worker_{i}_HumanID", human)
put("100_Worker_HumanCount", 5)
db.execute("INSERT OR REPLACE INTO entries VALUES (?, 2, ?)", ("Gold", "50000"))
put("TutorialID", 3)
put("CurWorldID", 100)
db.commit()
