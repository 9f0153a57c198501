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
