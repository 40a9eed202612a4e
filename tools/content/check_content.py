#!/usr/bin/env python3
"""Checks Vexibeat's content tables.

    python3 tools/content/check_content.py           # check everything
    python3 tools/content/check_content.py --show F  # draw a level table as text

Checks the table format (header first, TAB separated, field counts, numbers),
the cell grammar of every map cell, the song list (ids, files, lengths against
the tempo, checkpoints), cross references between tables, the localization
keys, and plays every level on a coarse model of the ball: floor under the
ball on every row it can reach, jumps that land on floor in both jump models,
stars within reach, checkpoint restarts that join up, a finish on the centre
lanes. Exit status 1 when anything fails.
"""

from __future__ import annotations

import math
import os
import re
import sys
from collections import defaultdict

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
CONFIGS = os.path.join(ROOT, "src", "Vexibeat", "Resources", "Configs")

# -- the cell grammar ---------------------------------------------------------

TILES = (["FL", "FDL", "FDR", "FM", "JT", "J01", "JS", "J02", "JM", "J03", "JD", "J04",
          "J05", "J06", "J07", "JL"] + [f"J{n:02d}" for n in range(8, 17)] + ["JH"]
         + [f"J{n:02d}" for n in range(17, 65)] + ["JE", "AL", "AR", "AF", "AB", "AS"]
         + [f"A{g}{s}" for g in (4, 6, 8, 2, 1, 3, 5, 7) for s in ("", "1", "2", "3", "4")]
         + ["WS", "WR", "LL", "LR", "LF", "LB"] + [f"L{d}{s}" for s in "1234" for d in "LRFB"]
         + [f"{a}{b}" for a in "XYZ" for b in "ABCDEFGH"]
         + ["SF", "SC", "PO", "ST", "SN", "SB", "SL", "SR", "GL", "GS", "GE", "F0"])
STATUSES = ["ST", "FC", "FV", "FR", "FT", "FF", "FG", "FB", "FN", "RC", "RV", "RR", "RT"]
MOVEMENTS = ["NM", "RL", "RR", "TL", "TR", "TB", "TF", "RF", "RB", "RU", "RD", "IL", "IR", "IF",
             "IB", "IU", "ID", "OL", "OR", "OF", "OB", "OU", "OD"]
RANGES = [f"R{i}" for i in range(10)] + ["RM"]
ACCELS = ["NA"] + [f"{a}{b}" for a in "ABCDEFGHIJ" for b in "ABC"]
TILE_CODE = {t: i for i, t in enumerate(TILES)}
PARENTS = set("ACEGIKMOQSUWY")

assert len(TILES) == 178 and TILE_CODE["JE"] == 74 and TILE_CODE["F0"] == 177


def is_jump(t):
    return 4 <= TILE_CODE[t] <= 74


NAMED_JUMP = {"JT": 1, "JS": 2, "JM": 3, "JD": 4, "JL": 8, "JH": 16}


def jump_n(t):
    return NAMED_JUMP.get(t) or int(t[1:])


def airtime(model, t):
    """Rows the ball is in the air after a jump tile, per jump model."""
    if t == "JE":
        return 0.0
    n = jump_n(t)
    if model == "physics":
        return 0.0 if t == "JH" else n / 2.0
    return 0.99 * n


# -- tables -------------------------------------------------------------------

INT_RE = re.compile(r"^-?\d+$")
FLOAT_RE = re.compile(r"^-?\d+(\.\d+)?$")

MAP_COLUMNS = [("NoteID", "int")] + [(f"M{k}", "text") for k in range(1, 21)] + [("Effect", "int")]
SONG_COLUMNS = [("ID", "text"), ("Order", "int"), ("Name", "text"), ("Artist", "text"),
                ("License", "text"), ("Path", "text")] + [
                   (c, "text") for c in ("Source", "Access", "Status", "Update", "Theme",
                                         "Learning", "Music", "Visualization", "Difficulty")] + [
                   (c, "float") for c in ("BPM", "Begin", "End", "Delay", "Buffer", "Adjusted",
                                          "Total")] + [
                   (c, "int") for c in ("Added", "Start", "Estimated", "Design", "Part",
                                        "Challenge")] + [
                   ("CheckPoints", "text"), ("UnlockCondition", "int"), ("NewBPM", "float")]
LANGUAGES = ["VN", "EN", "FR", "DE", "IT", "ES", "JP", "KR", "TC", "BR", "RU", "TR", "AR", "TH",
             "ID", "SC"]
SCHEMAS = {
    "zSkin_Config": [(c, "text") for c in ("ID", "UnlockType", "ConditionText", "Status", "Name",
                                           "DisplayName")],
    "zGift_Config": [(c, "text") for c in ("ID", "ConditionText", "RewardType", "RewardValue",
                                           "Status", "RewardText")],
    "zAchievement_Config": [(c, "text") for c in ("ID", "Name", "Reward", "RewardValue",
                                                  "Condition", "Status", "RewardText")],
    "zMenu_Config": [("ID", "text")] + [(f"M{k}", "int") for k in range(1, 6)],
    "zQBLManager_Config": [(c, "text") for c in ("ID", "Version", "Date")],
    "zLocalization_Config": [("Key", "text")] + [(c, "text") for c in LANGUAGES] + [("note", "text")],
    "zAttribute_Config": SONG_COLUMNS,
}

# Keys the game looks up by name (message boxes, dialogs, the level map).
GAME_KEYS = [
    "Achievement_Unlock", "Btn_Continue", "Btn_Update", "Coming_soon", "Daily_Reward", "Exit_Game",
    "Full_Version", "GG_Login_Success", "Language", "Locked", "Logging_In", "Login", "Login_Failed",
    "Login_GG_LeaderBoard", "OK", "Play_Previous_Level", "Popup_Download_Failed_Check_Internet",
    "Popup_Internet_Poor_Continue_Download", "Popup_NewVersion", "Popup_No_Internet", "Rate",
    "Rate_Us_Receive_Reward", "Rate_Us_Recieve_Skin", "Require_Star_Unlock",
    "Result_Next_Game_CountDown", "Result_Restart_CountDown", "Selected", "Short_Version",
    "Sync_Data_Skin", "Sync_Data_Star", "Text_Level", "Yes",
]
FORMATTED_KEYS = ["Require_Star_Unlock", "Result_Next_Game_CountDown", "Result_Restart_CountDown",
                  "Sync_Data_Skin", "Sync_Data_Star", "Text_Level"]

# Facts of the play scene the tables must fit.
NUM_OF_SONG_LOCAL = 4
ROWS_PER_SECOND_PER_BPM = 2 / 60.0      # two rows per beat
TAIL_SECONDS = 3.0                      # music after the last map row
CHECKPOINT_START_ROW = 20               # the ball restarts 20 rows into the lead-in
CHECKPOINT_SONG_LEAD = 32               # the music restarts 32 rows before the checkpoint
CHECKPOINT_MARKER_LEAD = 100 - 22       # the marker is placed 78 notes ahead of the ball
WIN_ROWS = 6                            # the run is won 6 notes before the last one
JOIN = set(range(-3, 3))                # lanes every table joins at


class Report:
    def __init__(self):
        self.errors = []
        self.notes = []

    def error(self, where, text):
        self.errors.append(f"{where}: {text}")

    def ok(self, text):
        self.notes.append(text)


def read_table(rep, path, columns, optional_last=False):
    """Reads a table as the game does; returns records as lists of fields."""
    name = os.path.basename(path)
    with open(path, "rb") as f:
        raw = f.read()
    try:
        text = raw.decode("utf-8")
    except UnicodeDecodeError as e:
        rep.error(name, f"not UTF-8: {e}")
        return None
    if text.startswith("\ufeff"):
        rep.error(name, "starts with a byte-order mark")
    if "\r" in text:
        rep.error(name, "holds CR characters; lines must end with LF")
    lines = text.split("\n")
    header = lines[0].split("\t")
    want = [c for c, _ in columns]
    if header != want:
        rep.error(name, f"line 1: header {header} differs from {want}")
    records = []
    for i, line in enumerate(lines[1:], 2):
        if not line.strip() or line.lstrip().startswith("//"):
            continue
        fields = line.split("\t")
        need = len(columns) - (1 if optional_last else 0)
        if len(fields) < need or len(fields) > len(columns):
            rep.error(name, f"line {i}: {len(fields)} fields, wants {len(columns)}")
            continue
        bad = False
        for (col, kind), value in zip(columns, fields):
            if kind == "int" and not INT_RE.match(value):
                rep.error(name, f"line {i}, field {col}: '{value}' is not an integer")
                bad = True
            if kind == "float" and not FLOAT_RE.match(value):
                rep.error(name, f"line {i}, field {col}: '{value}' is not a number")
                bad = True
        if not bad:
            records.append((i, fields))
    return records


# -- levels -------------------------------------------------------------------

class Grid:
    """A map table: rows of lane -> (tile, status, movement, range, accel, rel)."""

    def __init__(self, rep, path):
        self.name = os.path.basename(path)
        self.rows = []
        self.notes = []
        self.effects = []
        self.lines = []
        for line_no, fields in read_table(rep, path, MAP_COLUMNS) or []:
            cells = {}
            for k, code in enumerate(fields[1:21]):
                lane = k - 10
                c = parse_cell(rep, self.name, line_no, f"M{k + 1}", code)
                if c:
                    cells[lane] = c
            self.rows.append(cells)
            self.notes.append(int(fields[0]))
            self.effects.append(int(fields[21]))
            self.lines.append(line_no)

    def __len__(self):
        return len(self.rows)


def parse_cell(rep, name, line_no, col, code):
    if code == "":
        return None
    p = code.split(",")
    where = f"{name} line {line_no} {col}"
    if code != code.upper():
        rep.error(where, f"'{code}' is not upper case")
    if len(p) != 6:
        rep.error(where, f"'{code}' has {len(p)} parts; a cell has 6 or is empty")
        return None
    for value, names, what in ((p[0], TILES, "tile"), (p[1], STATUSES, "status"),
                               (p[2], MOVEMENTS, "movement"), (p[3], RANGES, "range"),
                               (p[4], ACCELS, "acceleration")):
        if value not in names:
            rep.error(where, f"unknown {what} '{value}' in '{code}'")
            return None
    if len(p[5]) < 2:
        rep.error(where, f"relationship '{p[5]}' needs two characters")
        return None
    return tuple(p)


NO_FLOOR = {"FDL", "FDR", "PO", "SL", "SR", "GE"}
DEADLY = {"WS", "WR", "SF", "SC"} | {t for t in TILES if t[0] == "L" and len(t) >= 2 and t[1] in "LRFB"}
HAMMERS = {f"{a}{b}" for a in "XYZ" for b in "ABCDEFGH"}
SETTLING_STATUSES = {"ST", "FC", "FR", "FF", "FB", "RC", "RR"}
ARRIVING_MOVES = {"NM", "IL", "IR", "IF", "IB", "IU", "ID"}


class Track:
    """Start lines + map lines + end lines as the play scene joins them."""

    def __init__(self, parts):
        self.rows = []
        self.source = []
        for grid, first in parts:
            for i in range(first, len(grid)):
                self.rows.append(grid.rows[i])
                self.source.append((grid.name, grid.lines[i]))
        self.n = len(self.rows)
        self.blocked = [set() for _ in range(self.n)]
        for r, cells in enumerate(self.rows):
            for lane, c in cells.items():
                if c[0] in HAMMERS:
                    reach = 1 if c[0][1] in "ABEF" else 2
                    for rr in range(r - 1, r + 2):
                        if 0 <= rr < self.n:
                            self.blocked[rr].update(range(lane - reach, lane + reach + 1))
        self.portal_exit = {}
        self.portal_runs = {}
        self._pair_portals()

    def where(self, r):
        name, line = self.source[min(r, self.n - 1)]
        return f"{name} line {line}"

    def walkable(self, r):
        if not (0 <= r < self.n):
            return set()
        out = set()
        for lane, c in self.rows[r].items():
            tile, status, move = c[0], c[1], c[2]
            if tile in NO_FLOOR or tile in DEADLY or tile in HAMMERS:
                continue
            if status not in SETTLING_STATUSES or move not in ARRIVING_MOVES:
                continue
            out.add(lane)
        return out - self.blocked[r]

    def _pair_portals(self):
        runs = []
        for r, cells in enumerate(self.rows):
            lanes = sorted(lane for lane, c in cells.items() if c[0] == "PO")
            run = []
            for lane in lanes:
                if run and (lane != run[-1] + 1 or cells[lane][5] != cells[run[-1]][5]):
                    runs.append((r, run))
                    run = []
                run.append(lane)
            if run:
                runs.append((r, run))
        for r, run in runs:
            code = self.rows[r][run[0]][5]
            self.portal_runs[(r, run[0])] = run
            if code[1] not in PARENTS:
                continue
            for r2, run2 in runs:
                code2 = self.rows[r2][run2[0]][5]
                if r2 < r or code2 == code:
                    continue
                if r2 - r > 64:
                    break
                if code2[0] == code[0] and chr(ord(code[1]) + 1) == code2[1]:
                    for lane in run:
                        self.portal_exit[(r, lane)] = (r2, run2)
                    break


def expand(lanes, k):
    return {lane + d for lane in lanes for d in range(-k, k + 1) if -10 <= lane + d <= 9}


def play(track, start_row, start_lanes, model):
    """Rows the ball can be on, grounded, for one jump model.

    Returns (reach, error): reach maps row -> lanes, error is None or a text.
    """
    entered = defaultdict(set)      # grounded when entering the row: its jump tiles fire
    landed = defaultdict(set)       # came down inside the row: its jump tiles do not fire
    passable = set()                # portal exit rows: the ball is held above them
    entered[start_row] = set(start_lanes)
    covered = start_row             # last row some flight or portal passes over
    reach = {}
    for r in range(start_row, track.n):
        w = track.walkable(r)
        g = entered.get(r, set()) & w
        lnd = landed.get(r, set()) & (w | (set(range(-10, 10)) if r in passable else set()))
        here = g | lnd
        # the portal entrance is not floor, but stepping on it is the way on
        for lane in entered.get(r, set()):
            if (r, lane) in track.portal_exit:
                out_row, run = track.portal_exit[(r, lane)]
                landed[out_row].update(run)
                passable.add(out_row)
                covered = max(covered, out_row)
        reach[r] = here
        if any(track.rows[r][lane][0] == "JE" for lane in here):
            return reach, None
        if not here and r > covered:
            return reach, f"{track.where(r)}: no floor within reach ({model} jumps)"
        nxt = set(lnd)
        for lane in g:
            t = track.rows[r][lane][0]
            a = airtime(model, t) if is_jump(t) else 0.0
            if a <= 0:
                nxt.add(lane)
                continue
            # take-off somewhere while the ball crosses into the jump row
            hits = range(math.floor(r - 1 + a + 0.5), math.floor(r + a + 0.5) + 1)
            lanes = expand({lane}, math.ceil(a))
            for h in hits:
                floor = track.walkable(h) & lanes
                if not floor:
                    return reach, (f"{track.where(r)}: {t} from lane {lane} lands on row "
                                   f"{track.where(h)} without floor ({model} jump)")
                landed[h].update(floor)
            covered = max(covered, hits[-1])
        entered[r + 1] = expand(nxt, 1)
    return reach, f"{track.where(track.n - 1)}: the level ends without a JE tile"


# -- checks -------------------------------------------------------------------

def load_grid(rep, folder, name):
    path = os.path.join(CONFIGS, folder, name + ".txt")
    if not os.path.exists(path):
        rep.error(name, f"missing file {os.path.relpath(path, ROOT)}")
        return None
    return Grid(rep, path)


def count_stars(grid):
    n = 0
    for cells in grid.rows:
        for c in cells.values():
            if c[0] != "ST":
                continue
            rel = c[5]
            if rel[0].isdigit() and rel[1] not in PARENTS:
                continue  # the other cells of a group star carry no star of their own
            n += 1
    return n


def check_relationships(rep, grid):
    for r, cells in enumerate(grid.rows):
        for lane, c in cells.items():
            rel = c[5]
            if rel == "FA" or rel[0].isdigit():
                continue
            if c[0] in ("AL", "AR", "AF", "AB", "AS") and not rel[1].isdigit():
                rep.error(f"{grid.name} line {grid.lines[r]}",
                          f"arrow trigger with code {rel} needs a digit as second character")


def check_play(rep, label, track, start_row, start_lanes, stars=None):
    reaches = {}
    for model in ("physics", "tween"):
        reach, err = play(track, start_row, start_lanes, model)
        if err:
            rep.error(label, err)
        reaches[model] = reach
    if stars:
        for r, lane in stars:
            for model, reach in reaches.items():
                if lane not in reach.get(r, set()):
                    rep.error(label, f"star at {track.where(r)} lane {lane} is out of reach ({model})")
    return reaches


def star_cells(track, first, last):
    out = []
    for r in range(first, last):
        for lane, c in track.rows[r].items():
            if c[0] == "ST":
                out.append((r, lane))
    return out


def check_finish(rep, label, track, last_map_row):
    """From the winning rows on the ball cannot steer; it is pulled to z = 0."""
    for r in range(last_map_row - WIN_ROWS, track.n):
        w = track.walkable(r)
        if any(c[0] == "JE" for c in track.rows[r].values()):
            if not {-1, 0} <= {lane for lane, c in track.rows[r].items() if c[0] == "JE"}:
                rep.error(label, f"{track.where(r)}: JE must cover lanes -1 and 0")
            return
        if not {-1, 0} <= w:
            rep.error(label, f"{track.where(r)}: the centre lanes -1 and 0 need floor to the finish")
            return


def check_song_jumps(rep, grid):
    """In song levels a jump's landing run stays free of further jumps and holes."""
    last = None
    for r, cells in enumerate(grid.rows):
        jumps = [c[0] for c in cells.values() if is_jump(c[0]) and c[0] != "JE"]
        if not jumps:
            continue
        n = max(jump_n(t) for t in jumps)
        if last is not None and r <= last:
            rep.error(f"{grid.name} line {grid.lines[r]}", "a jump inside the landing run of the last one")
        last = r + n + 2
        lanes = set(cells)
        if any(not is_jump(cells[lane][0]) for lane in lanes):
            rep.error(f"{grid.name} line {grid.lines[r]}", "a jump row must be jump tiles across the whole road")


def check_levels(rep, songs):
    start = load_grid(rep, "Local", "zStart_Config")
    end = load_grid(rep, "Local", "zEnd_Config")
    dummy = load_grid(rep, "Local", "zCheckPointDummy_Config")
    if not (start and end and dummy):
        return
    for g in (start, end, dummy):
        if any(n >= 0 for n in g.notes):
            rep.error(g.name, "lead-in and ending rows need negative note numbers")
        if count_stars(g):
            rep.error(g.name, "stars outside a song's own rows would count for every song")
    gs_rows = [r for r, cells in enumerate(start.rows) if any(c[0] == "GS" for c in cells.values())]
    if len(gs_rows) != 1:
        rep.error(start.name, f"needs exactly one row with the GS start marker, has {len(gs_rows)}")
        return
    gs_row = gs_rows[0]
    if not any(c[0] == "JE" for cells in end.rows for c in cells.values()):
        rep.error(end.name, "the ending needs the JE jump-end tile")
    if not any(c[0] == "GE" for cells in end.rows for c in cells.values()):
        rep.error(end.name, "the ending needs the GE end marker")
    if any(c[0] == "GS" for cells in dummy.rows for c in cells.values()):
        rep.error(dummy.name, "a GS here would move the restart position")
    need = CHECKPOINT_START_ROW + CHECKPOINT_SONG_LEAD
    if len(dummy) != need:
        rep.error(dummy.name, f"has {len(dummy)} rows; a restart wants {CHECKPOINT_START_ROW} behind "
                              f"the ball and {CHECKPOINT_SONG_LEAD} ahead ({need})")
    if not {-1, 0} <= Track([(dummy, 0)]).walkable(CHECKPOINT_START_ROW):
        rep.error(dummy.name, f"row {CHECKPOINT_START_ROW} needs floor under the restarting ball")
    for g, rows in ((start, [len(start) - 1]), (dummy, [len(dummy) - 1]), (end, [0])):
        for r in rows:
            if set(g.rows[r]) != JOIN:
                rep.error(g.name, f"line {g.lines[r]} must be floor on lanes -3..2 to join the songs")

    for song in songs:
        sid, order, path, bpm, begin, end_t = song["ID"], song["Order"], song["Path"], song["BPM"], song["Begin"], song["End"]
        folder = "Local" if order < NUM_OF_SONG_LOCAL else "Remotes"
        grid = load_grid(rep, folder, path + "_Config")
        if grid is None:
            continue
        label = f"{grid.name} ({sid})"
        n = len(grid)
        if grid.notes != list(range(n)):
            rep.error(label, "note numbers must run 0, 1, 2, ... in order")
        seconds = n / (bpm * ROWS_PER_SECOND_PER_BPM)
        if abs(seconds - (end_t - begin - TAIL_SECONDS)) > 30.0 / bpm:
            rep.error(label, f"{n} rows last {seconds:.2f} s at {bpm:g} BPM but the song runs "
                             f"{end_t - begin - TAIL_SECONDS:.2f} s to its last row")
        kind = sid[-1]
        lo_s, hi_s = (55, 95) if kind == "S" else (115, 185)
        if not lo_s <= seconds <= hi_s:
            rep.error(label, f"{seconds:.1f} s is outside {lo_s}-{hi_s} s for a {kind} version")
        for r, cells in enumerate(grid.rows[:8] + grid.rows[-8:]):
            if set(cells) != JOIN:
                rep.error(label, "the first and last 8 rows must be floor on lanes -3..2")
                break
        stars = count_stars(grid)
        if stars != 3:
            rep.error(label, f"has {stars} stars, wants 3")
        check_relationships(rep, grid)
        check_song_jumps(rep, grid)
        track = Track([(start, 0), (grid, 0), (end, 0)])
        first = len(start)
        stars_at = star_cells(track, first, first + n)
        check_play(rep, label, track, gs_row, {-1, 0}, stars_at)
        check_finish(rep, label, track, first + n - 1)
        cps = song["CheckPoints"]
        for a, b in zip(cps, cps[1:]):
            if b - a < CHECKPOINT_MARKER_LEAD:
                rep.error(label, f"checkpoints {a} and {b} are closer than {CHECKPOINT_MARKER_LEAD} rows; "
                                 f"after a restart at {a} the marker of {b} would never be placed")
        for cp in cps:
            if not 0 < cp < n - 16:
                rep.error(label, f"checkpoint {cp} outside the song's rows")
                continue
            if not all(set(grid.rows[r]) >= JOIN for r in range(cp, cp + 8)):
                rep.error(label, f"rows {cp}..{cp + 7} after checkpoint {cp} must be floor on lanes -3..2")
            if cp < CHECKPOINT_MARKER_LEAD:
                rep.error(label, f"checkpoint {cp} comes before its marker can be placed "
                                 f"({CHECKPOINT_MARKER_LEAD} notes ahead of the ball)")
            t = Track([(dummy, 0), (grid, cp), (end, 0)])
            check_play(rep, f"{label} restart at {cp}", t, CHECKPOINT_START_ROW, {-1, 0})
        rep.ok(f"{label}: {n} rows = {seconds:.1f} s at {bpm:g} BPM, {stars} stars, checkpoints {cps}")

    test = load_grid(rep, "Local", "zCheckTiles_Config")
    if test:
        used = {c[0] for cells in test.rows for c in cells.values()}
        missing = [t for t in TILES if t not in used]
        if missing:
            rep.error(test.name, f"tile codes missing: {' '.join(missing)}")
        for what, names, idx in (("status", STATUSES, 1), ("movement", MOVEMENTS, 2),
                                 ("range", RANGES, 3), ("acceleration", ACCELS, 4)):
            seen = {c[idx] for cells in test.rows for c in cells.values()}
            lack = [x for x in names if x not in seen]
            if lack:
                rep.error(test.name, f"{what} codes missing: {' '.join(lack)}")
        check_relationships(rep, test)
        play_test_level(rep, test, start, end)
        rep.ok(f"{test.name}: {len(test)} rows, all {len(TILES)} tile codes, {count_stars(test)} stars")
    draft = load_grid(rep, "Local", "zDraftLevel_Config")
    if draft:
        check_relationships(rep, draft)
        play_test_level(rep, draft, start, end)
        rep.ok(f"{draft.name}: {len(draft)} rows, {count_stars(draft)} stars")


def play_test_level(rep, grid, start, end):
    gs = [r for r, cells in enumerate(grid.rows) if any(c[0] == "GS" for c in cells.values())]
    track = Track([(start, 0), (grid, 0), (end, 0)])
    first = len(start)
    row = first + gs[0] if gs else [r for r, cells in enumerate(start.rows)
                                    if any(c[0] == "GS" for c in cells.values())][0]
    stars = star_cells(track, first, first + len(grid))
    stars = [(r, lane) for r, lane in stars
             if not (track.rows[r][lane][5][0].isdigit() and track.rows[r][lane][5][1] not in PARENTS)]
    check_play(rep, grid.name, track, row, {-1, 0}, stars)
    check_finish(rep, grid.name, track, first + len(grid) - 1)


def check_catalogue(rep):
    local = os.path.join(CONFIGS, "Local")
    remotes = os.path.join(CONFIGS, "Remotes")
    tables = {}
    for name, folder in (("zSkin_Config", local), ("zGift_Config", local),
                         ("zAchievement_Config", local), ("zMenu_Config", local),
                         ("zQBLManager_Config", remotes), ("zLocalization_Config", remotes),
                         ("zAttribute_Config", remotes)):
        path = os.path.join(folder, name + ".txt")
        if not os.path.exists(path):
            rep.error(name, "missing")
            continue
        recs = read_table(rep, path, SCHEMAS[name], optional_last=name == "zLocalization_Config")
        if not recs:
            rep.error(name, "has no records")
        tables[name] = [dict(zip([c for c, _ in SCHEMAS[name]], f)) for _, f in recs or []]
        key = SCHEMAS[name][0][0]
        seen = set()
        for rec in tables[name]:
            if rec[key] in seen:
                rep.error(name, f"{key} {rec[key]} appears twice")
            seen.add(rec[key])

    songs = []
    for rec in tables.get("zAttribute_Config", []):
        sid = rec["ID"]
        s = dict(rec)
        for c, kind in SONG_COLUMNS:
            if kind == "int":
                s[c] = int(rec[c])
            elif kind == "float":
                s[c] = float(rec[c])
        try:
            s["CheckPoints"] = [int(x) for x in rec["CheckPoints"].split(",")] if rec["CheckPoints"] else []
        except ValueError:
            rep.error("zAttribute_Config", f"{sid}: checkpoints '{rec['CheckPoints']}' are not row numbers")
            s["CheckPoints"] = []
        where = f"zAttribute_Config {sid}"
        if not re.match(r"^UP\d\dSI\d\d_[SF]$", sid):
            rep.error(where, "ids look like UP00SI01_S (order in two digits, then S or F)")
        elif int(sid[6:8]) != s["Order"]:
            rep.error(where, f"id does not carry its order {s['Order']}")
        if not s["Path"].endswith("_" + sid[-1]):
            rep.error(where, f"path {s['Path']} must end with _{sid[-1]} like the id")
        if not 90 <= s["BPM"] <= 150:
            rep.error(where, f"BPM {s['BPM']} outside a musical range")
        if s["NewBPM"] and s["NewBPM"] < s["BPM"]:
            rep.error(where, "a new BPM below the BPM would shrink the rows")
        if s["Delay"] < 0 or s["Begin"] < 0 or s["End"] <= s["Begin"]:
            rep.error(where, "Begin, End and Delay are out of order")
        if s["CheckPoints"] != sorted(s["CheckPoints"]) or any(c % 8 for c in s["CheckPoints"]):
            rep.error(where, "checkpoints go in ascending order on bar lines (multiples of 8)")
        songs.append(s)
    ids = {s["ID"] for s in songs}
    for required in ("UP00SI00_S", "UP00SI00_F"):
        if required not in ids:
            rep.error("zAttribute_Config", f"the tutorial song {required} is missing")
    orders = defaultdict(set)
    for s in songs:
        orders[s["Order"]].add(s["ID"][-1])
        if s["Order"] == 0 and s["UnlockCondition"] != 0:
            rep.error("zAttribute_Config", "the first song must be open from the start")
    for o, kinds in orders.items():
        if kinds != {"S", "F"}:
            rep.error("zAttribute_Config", f"order {o} needs a short and a full version")
    if sorted(orders) != list(range(len(orders))):
        rep.error("zAttribute_Config", f"orders {sorted(orders)} must run 0, 1, 2, ...")
    per_order = defaultdict(list)
    for s in songs:
        per_order[s["Order"]].append(s)
    for o, pair in per_order.items():
        if len({(p["BPM"], p["NewBPM"], p["Begin"], p["UnlockCondition"], p["Name"]) for p in pair}) != 1:
            rep.error("zAttribute_Config", f"the two versions of order {o} share music, tempo and unlock")

    for rec in tables.get("zMenu_Config", []):
        for col in ("M2", "M3", "M4"):
            v = int(rec[col])
            if v >= 0 and v not in orders:
                rep.error("zMenu_Config", f"row {rec['ID']} {col} names order {v}, not in the song list")
    placed = {int(rec[c]) for rec in tables.get("zMenu_Config", []) for c in ("M2", "M3", "M4")}
    for o in orders:
        if o not in placed:
            rep.error("zMenu_Config", f"song order {o} has no place on the level map")

    skins = {rec["ID"]: rec for rec in tables.get("zSkin_Config", [])}
    if skins.get("00", {}).get("Name") != "Skin_00" or skins["00"]["UnlockType"] != "Default":
        rep.error("zSkin_Config", "skin 00 named Skin_00 is the default ball")
    if skins.get("05", {}).get("UnlockType") != "Rate":
        rep.error("zSkin_Config", "skin 05 is the one the rating unlocks")
    for sid, rec in skins.items():
        if rec["Name"] != "Skin_" + sid:
            rep.error("zSkin_Config", f"skin {sid} is named {rec['Name']}; icons are looked up as Skin_{sid}")
        if rec["Status"] not in ("Enable", "Disable"):
            rep.error("zSkin_Config", f"skin {sid} status {rec['Status']}")
        if rec["UnlockType"] in ("Achievement",) and "Complete" not in rec["ConditionText"]:
            rep.error("zSkin_Config", f"skin {sid}: achievement skins say 'Complete' in their condition")
        if rec["UnlockType"] not in ("Default", "Ads", "Achievement", "Rate") and "Daily reward" not in rec["ConditionText"]:
            rep.error("zSkin_Config", f"skin {sid}: gift skins say 'Daily reward' in their condition")
        if rec["UnlockType"] == "Rate" and "Rate the game" not in rec["ConditionText"]:
            rep.error("zSkin_Config", f"skin {sid}: the rating skin says 'Rate the game'")
    gifts = tables.get("zGift_Config", [])
    if [g["ID"] for g in gifts[:2]] != ["0", "1"]:
        rep.error("zGift_Config", "gifts 0 (first visit) and 1 (after 72 hours) come first")
    for g in gifts:
        if g["RewardValue"] not in skins:
            rep.error("zGift_Config", f"gift {g['ID']} rewards unknown skin {g['RewardValue']}")
    strings = {rec["Key"]: rec for rec in tables.get("zLocalization_Config", [])}
    for a in tables.get("zAchievement_Config", []):
        if a["RewardValue"] not in skins:
            rep.error("zAchievement_Config", f"achievement {a['ID']} rewards unknown skin {a['RewardValue']}")
        if a["Name"] not in strings:
            rep.error("zAchievement_Config", f"achievement {a['ID']} name key {a['Name']} is not localized")
        if a["Status"] == "Enable" and skins.get(a["RewardValue"], {}).get("Status") != "Enable":
            rep.error("zAchievement_Config", f"achievement {a['ID']} shows but its skin is hidden")
    if [a["ID"] for a in tables.get("zAchievement_Config", [])] != ["0", "1", "2"]:
        rep.error("zAchievement_Config", "achievements 0, 1, 2 match the three progress counters")
    if not any(a["Condition"] == "Share" and a["ID"] == "0" for a in tables.get("zAchievement_Config", [])):
        rep.error("zAchievement_Config", "achievement 0 is the sharing achievement")

    for key in GAME_KEYS:
        if key not in strings:
            rep.error("zLocalization_Config", f"key {key} is missing")
    for key, rec in strings.items():
        if not re.match(r"^[A-Z][A-Za-z0-9]*(_[A-Za-z0-9]+)*$", key):
            rep.error("zLocalization_Config", f"key {key} is not PascalCase words joined by underscores")
        if not rec["EN"]:
            rep.error("zLocalization_Config", f"key {key} has no English text")
    for key in FORMATTED_KEYS:
        if key in strings and "{0}" not in strings[key]["EN"]:
            rep.error("zLocalization_Config", f"key {key} is formatted with a value and needs {{0}}")
    rep.ok(f"catalogue: {len(songs)} song versions, {len(skins)} skins, {len(gifts)} gifts, "
           f"{len(tables.get('zAchievement_Config', []))} achievements, {len(strings)} strings, "
           f"{len(tables.get('zMenu_Config', []))} map rows")
    return songs


def show(path):
    """Draws a map table as the player sees it: one text line per row, M20 on the left.

    The camera looks along the track, so lane 9 (M20) is at the left of the
    screen and lane -10 (M1) at the right; the dots mark the centre lanes.
    """
    rep = Report()
    grid = Grid(rep, path)
    glyph = {"FL": "#", "FM": "#", "ST": "*", "GS": "S", "GE": "E", "JE": "!", "AS": "=",
             "WS": "|", "WR": "|", "PO": "O", "SL": "(", "SR": ")", "SN": "[", "SB": "]",
             "SF": "v", "SC": "v", "FDL": "~", "FDR": "~", "GL": "g", "F0": "f"}
    for r, cells in enumerate(grid.rows):
        line = []
        for lane in range(9, -11, -1):
            c = cells.get(lane)
            if c is None:
                ch = " " if lane not in (-1, 0) else "."
            else:
                t = c[0]
                ch = glyph.get(t)
                if ch is None:
                    if is_jump(t):
                        ch = "J"
                    elif t[0] == "A":
                        ch = "^"
                    elif t in HAMMERS:
                        ch = "H"
                    elif t[0] == "L":
                        ch = "L"
                    else:
                        ch = "?"
                if c[2] != "NM" and ch == "#":
                    ch = "m"
                if c[1] != "ST" and ch == "#":
                    ch = "s"
            line.append(ch)
        try:
            print(f"{grid.notes[r]:5d} {''.join(line)} {grid.effects[r]}")
        except BrokenPipeError:
            return
    for e in rep.errors:
        print(e)


def main(argv):
    if len(argv) >= 2 and argv[0] == "--show":
        show(argv[1])
        return 0
    rep = Report()
    songs = check_catalogue(rep)
    check_levels(rep, songs)
    for text in rep.notes:
        print("ok   " + text)
    for text in rep.errors:
        print("FAIL " + text)
    print(f"{len(rep.errors)} problem(s)")
    return 1 if rep.errors else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
