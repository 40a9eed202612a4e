"""Small toolkit for authoring Vexibeat map tables by code.

A level is a list of rows; each row maps a lane (-10 .. 9) to a six-part cell
code "TILE,STATUS,MOVEMENT,RANGE,ACCEL,RELATIONSHIP". `Path` paints a track of
plain floor row by row (straight runs, drifts, stairs, width changes, splits,
jumps) and the level can then be decorated (stars, arrows, moving cells,
walls, hazards) before it is written as a tab-separated table.

Standard library only, so the content can be regenerated anywhere.
"""

from __future__ import annotations

import random

LANES = range(-10, 10)
MIN_LANE, MAX_LANE = -10, 9

# The width every table joins at: start runway, checkpoint lead-in, the first
# and last rows of every song map and the end table. Lanes -3..2 are columns
# M8..M13 and lie symmetric about the centre line z = 0 where the ball starts.
JOIN_LO, JOIN_HI = -3, 2

# Two rows per beat, four beats per bar.
ROWS_PER_BEAT = 2
BAR = 8

# Lanes the generated tracks keep to, leaving room at the edges of the grid
# for decorations.
TRACK_LO, TRACK_HI = -8, 7

MAP_HEADER = ["NoteID"] + [f"M{k}" for k in range(1, 21)] + ["Effect"]


def cell(tile="FL", status="ST", move="NM", rng="R0", acc="NA", rel="FA"):
    return f"{tile},{status},{move},{rng},{acc},{rel}"


FLOOR = cell()


def parts(code):
    return code.split(",")


def jump_rows(tile):
    """Airtime of a jump tile in rows for the ball's physics jump.

    The numbered tiles Jn fly n / 2 rows at any tempo; the named tiles match
    J01, J02, J03, J04 and J08. JH does not lift the ball in that model.
    """
    named = {"JT": 1, "JS": 2, "JM": 3, "JD": 4, "JL": 8, "JH": 16}
    n = named.get(tile)
    if n is None:
        n = int(tile[1:])
    return n / 2.0


def jump_number(tile):
    named = {"JT": 1, "JS": 2, "JM": 3, "JD": 4, "JL": 8, "JH": 16}
    return named.get(tile) or int(tile[1:])


def sign(v):
    return (v > 0) - (v < 0)


class Level:
    def __init__(self, rows, first_note=0):
        self.n = rows
        self.cells = [dict() for _ in range(rows)]
        self.effect = [0] * rows
        self.notes = [first_note + i for i in range(rows)]
        self.comments = {}

    # -- cells ------------------------------------------------------------
    def put(self, r, lane, code):
        if not (0 <= r < self.n):
            raise ValueError(f"row {r} outside level of {self.n} rows")
        if not (MIN_LANE <= lane <= MAX_LANE):
            raise ValueError(f"lane {lane} outside the grid at row {r}")
        self.cells[r][lane] = code

    def get(self, r, lane):
        if 0 <= r < self.n:
            return self.cells[r].get(lane)
        return None

    def clear(self, r, lane):
        self.cells[r].pop(lane, None)

    def tile(self, r, lane):
        c = self.get(r, lane)
        return parts(c)[0] if c else None

    def is_plain(self, r, lane):
        return self.get(r, lane) == FLOOR

    def lanes(self, r):
        return sorted(self.cells[r])

    def retile(self, r, lane, tile=None, status=None, move=None, rng=None, acc=None, rel=None):
        c = self.get(r, lane)
        if c is None:
            raise ValueError(f"no cell to change at row {r} lane {lane}")
        p = parts(c)
        for i, v in enumerate((tile, status, move, rng, acc, rel)):
            if v is not None:
                p[i] = v
        self.cells[r][lane] = ",".join(p)

    def comment(self, r, text):
        self.comments.setdefault(r, []).append(text)

    def set_effect(self, r0, r1, value):
        for r in range(max(0, r0), min(self.n, r1)):
            self.effect[r] = value

    # -- output -----------------------------------------------------------
    def lines(self):
        out = ["\t".join(MAP_HEADER)]
        for r in range(self.n):
            for text in self.comments.get(r, []):
                out.append("// " + text)
            row = [str(self.notes[r])]
            for lane in LANES:
                row.append(self.cells[r].get(lane, ""))
            row.append(str(self.effect[r]))
            out.append("\t".join(row))
        return out


class Path:
    """Paints a track of plain floor from row 0 on, one op after another."""

    def __init__(self, level, lo=JOIN_LO, hi=JOIN_HI):
        self.lv = level
        self.r = 0
        self.lo, self.hi = lo, hi
        self.holes = set()
        self.make = lambda r, lane: FLOOR
        # rows where nothing special happens: candidates for stars
        self.calm = set()
        # rows that belong to a jump (take-off, gap, landing run-out)
        self.jumping = set()

    @property
    def width(self):
        return self.hi - self.lo + 1

    @property
    def centre(self):
        return (self.lo + self.hi) / 2.0

    def note(self, text):
        self.lv.comment(self.r, text)

    def row(self, calm=False):
        if self.lo < MIN_LANE or self.hi > MAX_LANE or self.lo > self.hi:
            raise ValueError(f"track {self.lo}..{self.hi} leaves the grid at row {self.r}")
        for lane in range(self.lo, self.hi + 1):
            if lane not in self.holes:
                self.lv.put(self.r, lane, self.make(self.r, lane))
        if calm:
            self.calm.add(self.r)
        self.r += 1

    def straight(self, n, calm=True):
        for _ in range(n):
            self.row(calm)

    def steer(self, n, lo, hi, every=1, calm=True):
        """n rows; every `every` rows each edge takes one lane toward lo..hi."""
        for i in range(n):
            self.row(calm)
            if (i + 1) % every == 0:
                self.lo += sign(lo - self.lo)
                self.hi += sign(hi - self.hi)
                if self.lo > self.hi:
                    raise ValueError(f"track collapsed at row {self.r}")

    def shift(self, n, d, every=1, calm=True):
        self.steer(n, self.lo + d, self.hi + d, every, calm)

    def resize(self, n, width, every=2, calm=True):
        """Grow or shrink around the current centre."""
        lo = int(round(self.centre - (width - 1) / 2.0 + 0.01))
        self.steer(n, lo, lo + width - 1, every, calm)

    def split(self, n, a, b):
        """A hole in lanes a..b: two parallel tracks for n rows."""
        if a < self.lo + 2 or b > self.hi - 2:
            raise ValueError(f"split {a}..{b} leaves a side under two lanes at row {self.r}")
        self.holes = set(range(a, b + 1))
        self.straight(n, calm=False)
        self.holes = set()

    def jump(self, tile, gap, after):
        """A jump row across the whole track, `gap` empty rows, then floor.

        The gap is kept at least two rows shorter than the physics airtime
        and the run-out after it longer than the slower tweened jump, so the
        ball lands on floor whichever jump model the ball uses.
        """
        n = jump_number(tile)
        if gap > jump_rows(tile) - 2:
            raise ValueError(f"{tile} cannot clear a gap of {gap} rows")
        if gap + after < n + 2:
            raise ValueError(f"{tile} needs {n + 2 - gap} rows of floor after its gap")
        self.holes = set()
        self.hold_edges()
        start = self.r
        for lane in range(self.lo, self.hi + 1):
            self.lv.put(self.r, lane, cell(tile))
        self.r += 1
        self.r += gap
        self.straight(after, calm=False)
        self.jumping.update(range(start, self.r))

    def hold_edges(self):
        """Gives the next row the lanes of the row before, when that row is one unbroken run.

        A jump row goes across the whole road; if a drift or a width change
        moved an edge on that very row, the step's corner piece covers the jump
        cell beside it, which then shows no jump pad. The step is taken after
        the jump instead.
        """
        prev = self.lv.lanes(self.r - 1) if self.r > 0 else []
        if prev and prev == list(range(prev[0], prev[-1] + 1)):
            self.lo, self.hi = prev[0], prev[-1]

    def gap_rows(self, n):
        self.r += n


# -- decorations ------------------------------------------------------------

def star(lv, r, lane, rel="FA"):
    if lv.get(r, lane) is None:
        raise ValueError(f"star on empty cell at row {r} lane {lane}")
    lv.retile(r, lane, tile="ST", rel=rel)


def accent_row(lv, r, tile="AS"):
    for lane in lv.lanes(r):
        if lv.is_plain(r, lane):
            lv.retile(r, lane, tile=tile)


def free_around(lv, r, lane, radius=1):
    """True when the cell and its eight neighbours (and `radius` lanes) are empty."""
    for dr in (-1, 0, 1):
        for dl in range(-radius, radius + 1):
            if lv.get(r + dr, lane + dl) is not None:
                return False
    return True


def pick(rng, weighted):
    total = sum(w for _, w in weighted)
    x = rng.uniform(0, total)
    for item, w in weighted:
        x -= w
        if x <= 0:
            return item
    return weighted[-1][0]


def seeded(seed):
    return random.Random(seed)
