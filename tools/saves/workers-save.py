#!/usr/bin/env python3
"""Writes a data folder for looking at the workers at work: world 100 with room 100 unlocked, its
Sofa (101) under construction in the first shelter slot, 200 metal on the pile, three workers, the
tutorial passed and consent not asked.
With "hunt": the Cabinet (104) under construction instead, its Sofa and Armchair built and no chips
in the world, so the workers carry its metal and go out to shoot zombies for its chips.
Usage: workers-save.py FOLDER [hunt]"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from savedb import open_save

folder = sys.argv[1]
db, put = open_save(folder)
put("100_Room_100_RoomState", 2)
put("100_Room_100_ShowUnlockWindow", 1)
hunt = len(sys.argv) > 2 and sys.argv[2] == "hunt"
if hunt:
    put("100_Building_101_Level", 1)
    put("100_Building_102_Level", 1)
    put("100_Chip_ResCount", 0)
put("100_BuildingSlot_Shelter_0_BuildingID", 104 if hunt else 101)
put("100_Metal_ResCount", 200)
for i, human in enumerate([201, 202, 203]):
    put(f"100_Worker_{i}_HumanID", human)
put("100_Worker_HumanCount", 3)
put("TutorialID", 3)
put("CurWorldID", 100)
db.commit()
