#!/usr/bin/env python3
"""Regenerates Vexibeat's starter content tables.

    python3 tools/content/make_content.py

Writes every table under src/Vexibeat/Resources/Configs/Local and
src/Vexibeat/Resources/Configs/Remotes (tab-separated, header line first).
The output is deterministic; run tools/content/check_content.py afterwards.
"""

from __future__ import annotations

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import levels  # noqa: E402
from strings import LANGUAGES, STRINGS  # noqa: E402
from songs import SONGS, end_time, start_delay  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONFIGS = os.path.join(ROOT, "src", "Vexibeat", "Resources", "Configs")
LOCAL = os.path.join(CONFIGS, "Local")
REMOTES = os.path.join(CONFIGS, "Remotes")

# Songs whose order is below this load their level table from Configs/Local.
NUM_OF_SONG_LOCAL = 4

CONTENT_VERSION = "1.0.0"
CONTENT_DATE = "2026-12-22"


def write(folder, name, lines):
    os.makedirs(folder, exist_ok=True)
    path = os.path.join(folder, name + ".txt")
    text = "\n".join(lines) + "\n"
    for i, line in enumerate(lines, 1):
        if "\r" in line or "\n" in line:
            raise ValueError(f"{name}: line {i} holds a line break")
    tmp = path + ".tmp"
    with open(tmp, "w", encoding="utf-8", newline="") as f:
        f.write(text)
    os.replace(tmp, path)
    return path


def table(header, rows):
    return ["\t".join(header)] + ["\t".join(str(v) for v in row) for row in rows]


def num(v):
    """Numbers as the tables write them: integers plain, floats without noise."""
    if isinstance(v, float):
        text = f"{v:.3f}".rstrip("0").rstrip(".")
        return text if text else "0"
    return str(v)


# -- song list -----------------------------------------------------------------

SONG_HEADER = ["ID", "Order", "Name", "Artist", "License", "Path", "Source", "Access", "Status",
               "Update", "Theme", "Learning", "Music", "Visualization", "Difficulty", "BPM",
               "Begin", "End", "Delay", "Buffer", "Adjusted", "Total", "Added", "Start",
               "Estimated", "Design", "Part", "Challenge", "CheckPoints", "UnlockCondition",
               "NewBPM"]

DIFFICULTY_NAMES = ["Easy", "Normal", "Normal", "Hard", "Hard"]


def song_rows():
    rows = []
    for song in SONGS:
        for v in song.versions:
            rows_count = v.rows
            seconds = rows_count * 30.0 / song.bpm
            learning = "Tutorial" if song.order == 0 else "Play"
            rows.append([
                song.song_id(v.kind), song.order, song.title, song.artist,
                "Original music, made for Vexibeat", song.version_path(v.kind),
                "Original", "Free", "Released", CONTENT_VERSION, song.theme, learning,
                "Synth", "Bars", DIFFICULTY_NAMES[v.difficulty],
                num(float(song.bpm)), num(0.0), num(end_time(song.bpm, rows_count)),
                num(start_delay(song.bpm)), num(0.0), num(0.0), num(round(seconds, 2)),
                1, 0, int(round(seconds)), rows_count, 0 if v.kind == "S" else 1,
                1 + v.difficulty,
                ",".join(str(c) for c in v.checkpoints), song.unlock, num(float(song.new_bpm)),
            ])
    return rows


# -- level map -----------------------------------------------------------------

MENU_HEADER = ["ID", "M1", "M2", "M3", "M4", "M5"]
# One row per page of the level map; M2, M3, M4 hold the song order at the
# left, middle and right place, -1 when the place is empty.
MENU_ROWS = [
    ["0", -1, -1, 0, -1, -1],
    ["1", -1, 1, -1, 2, -1],
    ["2", -1, -1, 3, -1, -1],
]

# -- skins, gifts, achievements -------------------------------------------------

SKIN_HEADER = ["ID", "UnlockType", "ConditionText", "Status", "Name", "DisplayName"]
SKIN_ROWS = [
    ["00", "Default", "Default skin", "Enable", "Skin_00", "Pearl"],
    ["01", "Default", "Default skin", "Enable", "Skin_01", "Ember"],
    ["02", "Ads", "Free skin", "Enable", "Skin_02", "Mint"],
    ["03", "Achievement", "Complete the achievement: share the game", "Enable", "Skin_03", "Comet"],
    ["04", "Achievement", "Complete the achievement: win level 5", "Disable", "Skin_04", "Orbit"],
    ["05", "Rate", "Rate the game", "Enable", "Skin_05", "Star Glass"],
    ["06", "Gift", "Daily reward: welcome gift", "Enable", "Skin_06", "Sunrise"],
    ["07", "Gift", "Daily reward: come back after 3 days", "Enable", "Skin_07", "Nightfall"],
    ["08", "Achievement", "Complete the achievement: win level 10", "Disable", "Skin_08", "Prism"],
    ["09", "Default", "Default skin", "Enable", "Skin_09", "Slate"],
]

GIFT_HEADER = ["ID", "ConditionText", "RewardType", "RewardValue", "Status", "RewardText"]
GIFT_ROWS = [
    ["0", "Open the game", "Welcome gift", "06", "Enable", "Sunrise ball"],
    ["1", "Come back after 3 days", "Return gift", "07", "Enable", "Nightfall ball"],
]

ACHIEVEMENT_HEADER = ["ID", "Name", "Reward", "RewardValue", "Condition", "Status", "RewardText"]
# Achievements 1 and 2 follow the songs of order 5 and 10, which the starter
# catalogue does not have yet; they stay hidden (with their reward skins)
# until those songs ship.
ACHIEVEMENT_ROWS = [
    ["0", "Achievement_Share", "Skin", "03", "Share", "Enable", "Comet ball"],
    ["1", "Achievement_Win_Level_5", "Skin", "04", "Win", "Disable", "Orbit ball"],
    ["2", "Achievement_Win_Level_10", "Skin", "08", "Win", "Disable", "Prism ball"],
]

VERSION_HEADER = ["ID", "Version", "Date"]
VERSION_ROWS = [
    ["zLocalization_Config", CONTENT_VERSION, CONTENT_DATE],
    ["zAttribute_Config", CONTENT_VERSION, CONTENT_DATE],
    ["zQBLManager_Config", CONTENT_VERSION, CONTENT_DATE],
]


def localization_lines():
    header = ["Key"] + LANGUAGES + ["note"]
    rows = []
    for key, english, note in STRINGS:
        row = [key] + [english if lang == "EN" else "" for lang in LANGUAGES] + [note]
        rows.append(row)
    return table(header, rows)


def main():
    written = []
    written.append(write(LOCAL, "zStart_Config", levels.start_table().lines()))
    written.append(write(LOCAL, "zEnd_Config", levels.end_table().lines()))
    written.append(write(LOCAL, "zCheckPointDummy_Config", levels.checkpoint_table().lines()))
    written.append(write(LOCAL, "zMenu_Config", table(MENU_HEADER, MENU_ROWS)))
    written.append(write(LOCAL, "zSkin_Config", table(SKIN_HEADER, SKIN_ROWS)))
    written.append(write(LOCAL, "zGift_Config", table(GIFT_HEADER, GIFT_ROWS)))
    written.append(write(LOCAL, "zAchievement_Config", table(ACHIEVEMENT_HEADER, ACHIEVEMENT_ROWS)))
    written.append(write(REMOTES, "zLocalization_Config", localization_lines()))
    written.append(write(REMOTES, "zAttribute_Config", table(SONG_HEADER, song_rows())))
    written.append(write(REMOTES, "zQBLManager_Config", table(VERSION_HEADER, VERSION_ROWS)))

    for song in SONGS:
        folder = LOCAL if song.order < NUM_OF_SONG_LOCAL else REMOTES
        for v in song.versions:
            if song.hand_made:
                build = levels.tutorial_short if v.kind == "S" else levels.tutorial_full
                lv, _ = build(v.rows)
            else:
                lv, _ = levels.song_level(v)
            if lv.n != v.rows:
                raise ValueError(f"{song.version_path(v.kind)} has {lv.n} rows, wants {v.rows}")
            written.append(write(folder, song.version_path(v.kind) + "_Config", lv.lines()))

    lv, _ = levels.check_tiles_level()
    written.append(write(LOCAL, "zCheckTiles_Config", lv.lines()))
    lv, _ = levels.draft_level()
    written.append(write(LOCAL, "zDraftLevel_Config", lv.lines()))

    for path in written:
        print(os.path.relpath(path, ROOT))


if __name__ == "__main__":
    main()
