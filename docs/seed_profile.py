#!/usr/bin/env python3
"""Writes a profile.db with a ready-made board for the README's pictures.

usage: seed_profile.py DATA_DIR [board|battle|result|lose|late|merge|newmap|ladder-animal|ladder-human|crowded]
"""
import json, os, sqlite3, sys

# type 0 animal / 1 human, evolution 0..14, cell 0..14 (front row first).
def team(*cells):
    return json.dumps({"positions": [{"type": t, "evolution": e, "index_pos": c} for t, e, c in cells]})

PROFILES = {
    # A board in the middle of a run: a few allies, two of them twins ready to merge.
    "board": dict(team=team((0, 4, 1), (1, 4, 3), (0, 3, 4), (1, 3, 5), (0, 3, 7), (1, 2, 9), (0, 2, 11)),
                  coins="2450", level=6),
    # A close fight: a full front line against level 21's eight enemies.
    "battle": dict(team=team((0, 3, 0), (0, 4, 1), (0, 3, 2), (1, 3, 3), (1, 4, 4), (1, 3, 5), (1, 2, 6), (0, 2, 8)),
                   coins="8800", level=20),
    # An early level that is won quickly, so the result shows without other prompts.
    "result": dict(team=team((0, 2, 1), (1, 2, 4), (0, 1, 3)), coins="640", level=4),
    # Too weak for its level: the loss popup.
    "lose": dict(team=team((0, 1, 1), (1, 1, 4)), coins="900", level=14),
    # Far into the game: a strong, varied team on the eleventh map.
    "late": dict(team=team((0, 12, 0), (0, 11, 1), (0, 12, 2), (1, 11, 3), (1, 12, 4), (1, 11, 5), (0, 10, 6), (1, 10, 7),
                           (0, 9, 8), (1, 9, 10), (0, 8, 12), (1, 8, 14)),
                 coins="1875000", level=39, unlocked=13),
    # Two twins below the evolutions already made: a merge that unlocks nothing.
    "merge": dict(team=team((0, 4, 1), (1, 4, 3), (0, 5, 4), (1, 3, 5), (0, 5, 7), (1, 2, 9), (0, 2, 11)),
                  coins="2450", level=6, unlocked=7),
    # Every evolution of one family on the board, the fifteenth at the front left, the first at the back right.
    "ladder-animal": dict(team=team(*((0, 14 - c, c) for c in range(15))), coins="1000", level=8, unlocked=15),
    "ladder-human": dict(team=team(*((1, 14 - c, c) for c in range(15))), coins="1000", level=8, unlocked=15),
    # Late in the game with a full board: a crowded battle.
    "crowded": dict(team=team(*((c % 2, 12 - c // 2, c) for c in range(15))), coins="2500000", level=40, unlocked=13),
    # The first game on the fourth level, whose map the player has not seen yet.
    "newmap": dict(team=team((0, 3, 1), (1, 3, 4), (0, 2, 7)), coins="1200", level=3, map_shown=0),
}

data_dir = sys.argv[1]
p = PROFILES[sys.argv[2] if len(sys.argv) > 2 else "board"]
os.makedirs(data_dir, exist_ok=True)
db = sqlite3.connect(os.path.join(data_dir, "profile.db"))
db.execute("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value)")
for key, value in {
    "current_team": p["team"],
    "long_coin": p["coins"],
    "level_unlock": p["level"],
    "animal_level": p.get("unlocked", 4),
    "human_level": p.get("unlocked", 4),
    "animal_spawn_count": 6,
    "human_spawn_count": 5,
    # Already rated, so no rating prompt covers the result.
    "rate_use": 1,
    **({"map_shown": p["map_shown"]} if "map_shown" in p else {}),
}.items():
    db.execute("INSERT OR REPLACE INTO prefs(key, value) VALUES(?, ?)", (key, value))
db.commit()
db.close()
