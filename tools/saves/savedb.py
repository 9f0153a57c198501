"""The save folder the game reads with --data-dir: consent settled for a region that asks nothing, and
the key store. open_save(FOLDER) returns (db, put); call db.commit() when done."""
import os, sqlite3

def open_save(folder):
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, "services.json"), "w") as f:
        f.write('{"consent": {"region": "other"}}\n')
    db = sqlite3.connect(os.path.join(folder, "save.db"))
    db.execute("CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID")
    def put(key, value): db.execute("INSERT OR REPLACE INTO entries VALUES (?, 0, ?)", (key, value))
    return db, put

def put_rooms(put, rooms, world=100):
    """Unlocks the rooms (their reveal shown) and sets every building of them to level 1."""
    here = os.path.dirname(os.path.abspath(__file__))
    table = os.path.join(here, "..", "..", "src", "Game", "Resources", "refdata", "building.txt")
    for line in open(table, encoding="utf-8").read().splitlines()[2:]:
        cols = line.split("\t")
        if len(cols) < 3 or not cols[0].isdigit(): continue
        index, building, room = int(cols[0]), int(cols[1]), int(cols[2])
        if index % 100 == 1 and room in rooms: put(f"{world}_Building_{building}_Level", 1)
    for room in rooms:
        put(f"{world}_Room_{room}_RoomState", 2)
        put(f"{world}_Room_{room}_ShowUnlockWindow", 1)
