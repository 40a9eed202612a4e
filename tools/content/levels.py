"""Level tables: start, end and checkpoint lead-in, the songs, and the two test levels."""

import math

from levelkit import (BAR, FLOOR, JOIN_HI, JOIN_LO, TRACK_HI, TRACK_LO, Level, Path,
                      accent_row, cell, free_around, jump_rows, pick, seeded, star)

# -- shared lead-ins and ending ----------------------------------------------

START_ROWS = 20
START_GS_ROW = 8

# A checkpoint restart puts the ball 20 rows into these lines and restarts
# the music at the time remembered 32 rows before the checkpoint, so the
# lines run 20 + 32 rows before the checkpoint's own map row follows.
CHECKPOINT_LEAD_IN = 20
CHECKPOINT_SONG_LEAD = 32
CHECKPOINT_ROWS = CHECKPOINT_LEAD_IN + CHECKPOINT_SONG_LEAD

END_ROWS = 32
END_JE_ROW = 8
END_GE_ROW = 20


def negative_notes(lv):
    lv.notes = [r - lv.n for r in range(lv.n)]
    return lv


def start_table():
    lv = negative_notes(Level(START_ROWS))
    p = Path(lv, -2, 1)
    p.note("Runway before every song; the ball waits on GS (row 8) for the first touch")
    p.straight(2)
    p.steer(2, JOIN_LO, JOIN_HI, every=2)
    p.straight(START_ROWS - 4)
    for lane in (-1, 0):
        lv.retile(START_GS_ROW, lane, tile="GS")
    for r in range(START_GS_ROW + 2, START_GS_ROW + 6):
        for lane in (-1, 0):
            lv.retile(r, lane, tile="A8")
    lv.comment(START_GS_ROW + 2, "Forward arrows: the way to go")
    return lv


def checkpoint_table():
    lv = negative_notes(Level(CHECKPOINT_ROWS))
    p = Path(lv)
    p.note("Lead-in after a checkpoint restart: the ball reappears on row 20")
    p.straight(CHECKPOINT_ROWS)
    r0 = CHECKPOINT_LEAD_IN + 2
    for r in range(r0, r0 + 4):
        for lane in (-1, 0):
            lv.retile(r, lane, tile="A8")
    lv.comment(CHECKPOINT_LEAD_IN, "Ball start (x = 20 rows); the checkpoint row follows 32 rows later")
    return lv


def end_table():
    lv = negative_notes(Level(END_ROWS))
    p = Path(lv)
    p.note("Finish: the road narrows to the jump-end tile")
    p.straight(6)
    p.steer(2, -2, 1, every=1)
    p.note("JE: the ball takes off and the run is won")
    for lane in range(-2, 2):
        lv.put(p.r, lane, cell("JE"))
    p.r += 1
    p.straight(5)
    p.gap_rows(2)
    p.lo, p.hi = -4, 3
    p.note("Finish plaza with the end-of-road marker GE in the middle")
    p.straight(END_ROWS - p.r)
    for lane in (-1, 0):
        lv.retile(END_GE_ROW, lane, tile="GE")
    for r in (16, 24, 28):
        accent_row(lv, r)
    return lv


# -- the tutorial ------------------------------------------------------------

def announce_jump(lv, jump_row, lanes=(-1, 0)):
    """Forward arrows on the four rows before a jump."""
    for r in range(jump_row - 4, jump_row):
        for lane in lanes:
            if lv.is_plain(r, lane):
                lv.retile(r, lane, tile="A8")


def edge(lv, r, side):
    """The outermost floor lane of a row: side +1 toward M20, -1 toward M1."""
    lanes = lv.lanes(r)
    return lanes[-1] if side > 0 else lanes[0]


def tutorial_short(rows):
    lv = Level(rows)
    p = Path(lv)
    p.note("Bars 1-4: wide road, the ball rolls by itself")
    p.straight(8)
    p.steer(8, -4, 3, every=4)
    p.straight(16)
    p.note("Bars 5-10: steering - the road drifts slowly to one side and back")
    p.shift(16, 2, every=8)
    p.straight(4)
    p.shift(12, -4, every=3)
    p.shift(8, 2, every=4)
    p.straight(8)
    star(lv, 72, 3)
    p.note("Bars 11-13: first jump, announced by arrows")
    p.straight(8)
    p.jump("J08", 2, 13)
    announce_jump(lv, 88)
    p.straight(8)
    accent_row(lv, 104)
    accent_row(lv, 108)
    p.note("Bars 14-15: back to the joining width for the checkpoint at row 120")
    p.steer(8, JOIN_LO, JOIN_HI, every=4)
    p.straight(8)
    p.note("Bars 16-19: a gentle curve, then the second jump")
    p.steer(8, -4, 3, every=4)
    p.shift(8, 1, every=4)
    p.straight(8)
    p.jump("J08", 2, 13)
    announce_jump(lv, 152)
    p.note("Bars 22-23: the road narrows before the third jump")
    p.resize(8, 5, every=4)
    p.straight(8)
    star(lv, 176, edge(lv, 176, -1))
    p.jump("J08", 2, 13)
    announce_jump(lv, 184)
    p.note("Bars 26-30: the floor rises to meet the ball, then easy drifting to the finish")
    p.make = lambda r, lane: cell(move="IU", rng="R3", acc="CB")
    p.straight(8, calm=False)
    p.make = lambda r, lane: FLOOR
    p.shift(8, -1, every=8)
    star(lv, 212, edge(lv, 212, +1))
    p.straight(8)
    p.steer(8, JOIN_LO, JOIN_HI, every=4)
    p.straight(rows - p.r)
    lv.set_effect(0, 32, 0)
    lv.set_effect(32, 80, 1)
    lv.set_effect(80, 120, 2)
    lv.set_effect(120, 168, 2)
    lv.set_effect(168, 216, 3)
    lv.set_effect(216, rows, 1)
    return lv, p


def tutorial_full(rows):
    lv = Level(rows)
    p = Path(lv)
    p.note("Bars 1-4: wide road")
    p.straight(8)
    p.steer(8, -4, 3, every=4)
    p.straight(16)
    p.note("Bars 5-12: steering lessons - slow drifts both ways")
    p.shift(16, 2, every=8)
    p.straight(8)
    p.shift(16, -4, every=4)
    p.straight(8)
    p.shift(16, 2, every=8)
    star(lv, 60, edge(lv, 60, +1))
    p.note("Bars 13-15: first jump")
    p.straight(8)
    p.jump("J08", 2, 13)
    announce_jump(lv, 104)
    p.note("Bars 16-17: joining width for the checkpoint at row 128")
    p.steer(8, JOIN_LO, JOIN_HI, every=4)
    assert p.r == 128, p.r
    p.straight(8)
    p.note("Bars 18-21: narrower road, then a slow stairway")
    p.resize(8, 4, every=4)
    p.straight(8)
    p.shift(8, 2, every=2)
    p.straight(8)
    p.shift(8, -2, every=4)
    p.note("Bars 23-25: second jump, floor flipping into place")
    p.resize(8, 6, every=4)
    p.jump("J08", 2, 13)
    announce_jump(lv, 184)
    p.make = lambda r, lane: cell(status="FC")
    p.straight(8, calm=False)
    p.make = lambda r, lane: FLOOR
    p.note("Bars 27-32: a hole opens beside the centre, then back together for row 256")
    p.steer(4, -4, 3, every=2)
    p.split(12, 1, 1)
    p.straight(16)
    p.steer(16, JOIN_LO, JOIN_HI, every=4)
    assert p.r == 256, p.r
    p.straight(8)
    star(lv, 262, edge(lv, 262, -1))
    p.note("Bars 34-41: third and fourth jumps, the floor rises between them")
    p.steer(8, -4, 3, every=4)
    p.jump("J08", 2, 13)
    announce_jump(lv, 272)
    p.make = lambda r, lane: cell(move="IU", rng="R3", acc="CB")
    p.straight(8, calm=False)
    p.make = lambda r, lane: FLOOR
    p.shift(8, 1, every=8)
    p.jump("J08", 2, 13)
    announce_jump(lv, 304)
    p.shift(16, -2, every=8)
    r = p.r
    p.straight(8)
    accent_row(lv, r)
    accent_row(lv, r + 4)
    p.shift(16, 2, every=8)
    p.note("Bars 46-48: joining width for the checkpoint at row 384")
    p.steer(16, JOIN_LO, JOIN_HI, every=4)
    p.straight(8)
    assert p.r == 384, p.r
    p.straight(8)
    p.note("Bars 50-56: a longer jump over three beats")
    p.resize(8, 6, every=4)
    p.straight(8)
    p.jump("J12", 4, 11)
    announce_jump(lv, 408)
    p.shift(8, 1, every=4)
    p.make = lambda r, lane: cell(move="IL", rng="R2", acc="BB")
    p.straight(8, calm=False)
    p.make = lambda r, lane: FLOOR
    p.shift(8, -1, every=4)
    p.note("Bars 57-64: last jump and a calm finish")
    p.jump("J08", 2, 13)
    announce_jump(lv, 448)
    p.steer(16, JOIN_LO, JOIN_HI, every=4)
    star(lv, 466, edge(lv, 466, +1))
    p.straight(rows - p.r)
    lv.set_effect(0, 32, 0)
    lv.set_effect(32, 96, 1)
    lv.set_effect(96, 256, 2)
    lv.set_effect(256, 384, 3)
    lv.set_effect(384, 472, 4)
    lv.set_effect(472, rows, 1)
    return lv, p


# -- generated song levels -----------------------------------------------------

DIFFICULTY = {
    # min width, max width, lanes per drift, rows per stair step
    0: dict(wmin=5, wmax=8, drift=1, stair=0),
    1: dict(wmin=4, wmax=7, drift=2, stair=2),
    2: dict(wmin=3, wmax=7, drift=2, stair=3),
    3: dict(wmin=3, wmax=6, drift=3, stair=4),
    4: dict(wmin=2, wmax=6, drift=3, stair=5),
}

ARRIVALS = [("IU", "R3", "CB"), ("ID", "R3", "CB"), ("IL", "R2", "BB"), ("IR", "R2", "BB"),
            ("IU", "R2", "AB")]
FLIPS = ["FC", "FR", "FF", "FB", "RC", "RR"]
STRIKES = ["XA", "XB", "XE", "XF", "YA", "YB"]


class SongBuilder:
    def __init__(self, rows, checkpoints, plan, difficulty, seed):
        self.lv = Level(rows)
        self.p = Path(self.lv)
        self.rng = seeded(seed)
        self.d = difficulty
        self.par = DIFFICULTY[difficulty]
        self.nbars = rows // BAR
        if rows % BAR:
            raise ValueError("song rows must fill whole bars")
        self.kinds = []
        for bars, kind, effect in plan:
            self.kinds += [(kind, effect)] * bars
        if len(self.kinds) != self.nbars:
            raise ValueError(f"plan has {len(self.kinds)} bars, level {self.nbars}")
        # Bars the checkpoints and the finish reserve: two bars to come back to
        # the joining width, then one straight bar starting on the checkpoint.
        self.fixed = {0: "join"}
        for cp in checkpoints:
            if cp % BAR:
                raise ValueError(f"checkpoint {cp} is not on a bar line")
            b = cp // BAR
            self.fixed[b - 2] = "to_join"
            self.fixed[b - 1] = "to_join+"
            self.fixed[b] = "join"
        self.fixed[self.nbars - 3] = "to_join"
        self.fixed[self.nbars - 2] = "to_join+"
        self.fixed[self.nbars - 1] = "join"
        self.last = None

    def room(self, b):
        n = 0
        while b + n < self.nbars and (b + n) not in self.fixed:
            n += 1
        return n

    # ops return the number of bars they used
    def op_straight(self):
        self.p.straight(BAR)
        return 1

    def op_drift(self):
        p = self.p
        d = self.rng.randint(1, self.par["drift"])
        d *= self.rng.choice((-1, 1))
        if p.lo + d < TRACK_LO or p.hi + d > TRACK_HI:
            d = -d
        if p.lo + d < TRACK_LO or p.hi + d > TRACK_HI:
            return self.op_straight()
        p.shift(BAR, d, every=BAR // abs(d))
        return 1

    def op_stairs(self):
        p = self.p
        k = self.par["stair"]
        if k == 0:
            return self.op_drift()
        d = self.rng.choice((-1, 1))
        if p.lo + d * k < TRACK_LO or p.hi + d * k > TRACK_HI:
            d = -d
        if p.lo + d * k < TRACK_LO or p.hi + d * k > TRACK_HI:
            return self.op_straight()
        p.shift(k, d * k, every=1, calm=False)
        p.straight(BAR - k)
        return 1

    def op_width(self):
        p = self.p
        options = [w for w in range(self.par["wmin"], self.par["wmax"] + 1) if w != p.width]
        w = self.rng.choice(options)
        lo = int(round(p.centre - (w - 1) / 2.0 + 0.01))
        lo = max(TRACK_LO, min(lo, TRACK_HI - w + 1))
        every = 2 if abs(w - p.width) <= 4 else 1
        p.steer(BAR, lo, lo + w - 1, every=every)
        return 1

    def op_zigzag(self):
        p = self.p
        a = 1 if self.d < 2 else 2
        every = max(1, 16 // (4 * a) - (1 if self.d >= 3 else 0))
        d = self.rng.choice((-1, 1))
        if p.lo - a < TRACK_LO or p.hi + a > TRACK_HI:
            return self.op_drift()
        used = 0
        for step in (d * a, -2 * d * a, d * a):
            n = abs(step) * every
            p.shift(n, step, every=every, calm=False)
            used += n
        p.straight(2 * BAR - used, calm=False)
        return 2

    def op_split(self):
        p = self.p
        if p.width < 5:
            return self.op_width()
        hole = 1 if p.width < 7 else 2
        a = math.floor(p.centre - hole / 2.0 + 0.5)
        p.split(BAR, a, a + hole - 1)
        return 1

    def op_jump(self, tile):
        p = self.p
        bars = 3 if tile == "J16" else 2
        gap = {"J08": 2, "J12": 4, "J16": 6}[tile]
        after = bars * BAR - 1 - gap
        shift = 0
        if self.d >= 2 and self.rng.random() < 0.5:
            shift = self.rng.choice((-1, 1))
            if p.lo + shift < TRACK_LO or p.hi + shift > TRACK_HI:
                shift = 0
        p.hold_edges()
        start = p.r
        for lane in range(p.lo, p.hi + 1):
            self.lv.put(p.r, lane, cell(tile))
        p.r += 1 + gap
        p.lo += shift
        p.hi += shift
        # a short run on the landing rows, then the road moves on again
        settle = 3
        p.straight(settle, calm=False)
        rest = after - settle
        d = self.rng.choice((-1, 1)) * min(self.par["drift"], rest // 2, 2)
        if d and TRACK_LO <= p.lo + d and p.hi + d <= TRACK_HI:
            p.shift(rest, d, every=max(1, rest // abs(d)), calm=False)
        else:
            p.straight(rest, calm=False)
        p.jumping.update(range(start, p.r))
        return bars

    def op_accent(self):
        r0 = self.p.r
        self.p.straight(BAR)
        step = 4 if self.d < 2 else 2
        for r in range(r0, r0 + BAR, step):
            accent_row(self.lv, r)
        return 1

    def op_arrive(self):
        move, rng, acc = self.rng.choice(ARRIVALS)
        self.p.make = lambda r, lane: cell(move=move, rng=rng, acc=acc)
        self.p.straight(BAR, calm=False)
        self.p.make = lambda r, lane: FLOOR
        return 1

    def op_flip(self):
        status = self.rng.choice(FLIPS)
        self.p.make = lambda r, lane: cell(status=status)
        self.p.straight(BAR, calm=False)
        self.p.make = lambda r, lane: FLOOR
        return 1

    def op_swingers(self):
        p, lv = self.p, self.lv
        r0 = p.r
        p.straight(BAR)
        for r in (r0 + 1, r0 + 5):
            for lane in (p.lo - 3, p.hi + 3):
                if TRACK_LO - 2 <= lane <= TRACK_HI + 2 and free_around(lv, r, lane):
                    lv.put(r, lane, cell(move="RL", rng="R1", acc="AC"))
        return 1

    def op_walls(self):
        p, lv = self.p, self.lv
        if p.width < 5:
            return self.op_width()
        r0 = p.r
        p.straight(2 * BAR, calm=False)
        m = (p.lo + p.hi) // 2
        for r in range(r0 + 4, r0 + 12):
            lv.retile(r, m, tile="WS")
        return 2

    def op_hammers(self):
        p, lv = self.p, self.lv
        if p.width < 7:
            return self.op_width()
        r0 = p.r
        p.straight(2 * BAR, calm=False)
        for r in (r0 + 4, r0 + 11):
            for lane in (p.lo, p.hi):
                lv.retile(r, lane, tile=self.rng.choice(STRIKES))
        return 2

    def op_to_join(self):
        r0 = self.p.r
        self.p.steer(2 * BAR, JOIN_LO, JOIN_HI, every=2)
        if (self.p.lo, self.p.hi) != (JOIN_LO, JOIN_HI):
            raise ValueError(f"could not return to the joining width by row {self.p.r}")
        # the drum roll before a checkpoint or the finish
        for r in range(r0 + BAR, r0 + 2 * BAR, 4):
            accent_row(self.lv, r)
        return 2

    def op_pinch(self):
        p = self.p
        if p.width < 5:
            return self.op_width()
        lo, hi = p.lo, p.hi
        p.steer(2, lo + 1, hi - 1, every=1, calm=False)
        p.straight(4, calm=False)
        p.steer(2, lo, hi, every=1, calm=False)
        return 1

    def op_join(self):
        if (self.p.lo, self.p.hi) != (JOIN_LO, JOIN_HI):
            raise ValueError(f"not at the joining width at row {self.p.r}")
        self.p.straight(BAR)
        return 1

    def choices(self, kind):
        d = self.d
        table = {
            "intro": [("straight", 3), ("width", 2), ("drift", 1)],
            "verse": [("drift", 4), ("width", 3), ("straight", 1), ("accent", 2), ("pinch", 2),
                      ("swingers", 1), ("split", 1 if d >= 1 else 0), ("arrive", 1)],
            "build": [("stairs", 3), ("accent", 3), ("zigzag", 2), ("width", 2), ("arrive", 1),
                      ("walls", 2 if d >= 2 else 0)],
            "chorus": [("jump8", 4), ("jump12", 2 if d >= 1 else 0), ("jump16", 1 if d >= 3 else 0),
                       ("arrive", 2), ("drift", 2), ("split", 2), ("flip", 1), ("stairs", 2),
                       ("walls", 2 if d >= 2 else 0), ("hammers", 2 if d >= 3 else 0)],
            "break": [("straight", 1), ("swingers", 2), ("flip", 2), ("width", 2), ("drift", 2),
                      ("pinch", 1)],
            "outro": [("straight", 2), ("width", 1)],
        }
        return [(name, w) for name, w in table[kind] if w > 0]

    BARS = {"zigzag": 2, "jump8": 2, "jump12": 2, "jump16": 3, "walls": 2, "hammers": 2}

    def build(self):
        b = 0
        jumps = 0
        while b < self.nbars:
            kind, effect = self.kinds[b]
            r0 = self.p.r
            if b in self.fixed:
                name = self.fixed[b]
                if name == "to_join+":
                    raise ValueError(f"bar {b} reached in the middle of a return")
                used = self.op_to_join() if name == "to_join" else self.op_join()
                label = "back to the joining width" if name == "to_join" else "joining width"
            else:
                room = self.room(b)
                options = [(n, w) for n, w in self.choices(kind) if self.BARS.get(n, 1) <= room]
                # no two jumps in a row, and a chorus always has one early on
                if self.last and self.last.startswith("jump"):
                    options = [(n, w) for n, w in options if not n.startswith("jump")]
                if kind == "chorus" and self.kinds[b - 1][0] != "chorus" and room >= 2:
                    options = [("jump8", 1)]
                name = pick(self.rng, options)
                if name.startswith("jump"):
                    used = self.op_jump("J" + name[4:].rjust(2, "0"))
                    jumps += 1
                else:
                    used = getattr(self, "op_" + name)()
                label = f"{kind} - {name}"
            self.lv.comment(r0, f"Bar {b + 1}: {label}")
            for k in range(used):
                self.lv.set_effect((b + k) * BAR, (b + k + 1) * BAR, self.kinds[min(b + k, self.nbars - 1)][1])
            self.last = name
            b += used
        if self.p.r != self.lv.n:
            raise ValueError(f"song painted {self.p.r} rows of {self.lv.n}")
        self.place_stars()
        return self.lv, self.p

    def place_stars(self):
        lv, p = self.lv, self.p
        taken = []
        for i, frac in enumerate((0.22, 0.55, 0.85)):
            target = int(lv.n * frac)
            for r in sorted(p.calm, key=lambda x: (abs(x - target), x)):
                if r % 2 or r in p.jumping or any(abs(r - t) < 16 for t in taken):
                    continue
                lanes = [lane for lane in lv.lanes(r) if lv.is_plain(r, lane)]
                if len(lanes) < 2:
                    continue
                lane = lanes[-1] if i % 2 == 0 else lanes[0]
                star(lv, r, lane)
                taken.append(r)
                break
            else:
                raise ValueError(f"no row for star {i + 1}")


def song_level(version):
    return SongBuilder(version.rows, version.checkpoints, version.plan,
                       version.difficulty, version.seed).build()


# -- the check-tiles level -----------------------------------------------------

JUMP_CODES = (["JT", "J01", "JS", "J02", "JM", "J03", "JD", "J04", "J05", "J06", "J07", "JL"]
              + [f"J{n:02d}" for n in range(8, 17)] + ["JH"] + [f"J{n:02d}" for n in range(17, 65)])
PASSIVE_CODES = [f"A{g}{s}" for g in (4, 6, 8, 2, 1, 3, 5, 7) for s in ("", "1", "2", "3", "4")]
LASER_CODES = ["LL", "LR", "LF", "LB"] + [f"L{d}{s}" for s in "1234" for d in "LRFB"]
HAMMER_CODES = [f"{size}{kind}" for size in "XYZ" for kind in "ABCDEFGH"]
STATUS_CODES = ["FC", "FV", "FR", "FT", "FF", "FG", "FB", "FN", "RC", "RV", "RR", "RT"]
ACCELS = ["NA"] + [f"{a}{b}" for a in "ABCDEFGHIJ" for b in "ABC"]
RANGES = [f"R{i}" for i in range(10)] + ["RM"]


def check_tiles_level():
    """One section per tile family; every tile code appears at least once."""
    lv = Level(1600)
    p = Path(lv)

    def section(title):
        p.note("Section: " + title)

    # -- start marker
    section("markers - GS puts the ball on this level's first row")
    p.straight(8)
    for lane in (-1, 0):
        lv.retile(0, lane, tile="GS")

    # -- floor family
    section("floor - FL, FM, the decoration pieces FDL and FDR, width changes and corners")
    r0 = p.r
    p.straight(6)
    for lane in range(p.lo, p.hi + 1):
        lv.retile(r0 + 2, lane, tile="FM")
    lv.put(r0 + 4, p.hi + 2, cell("FDL"))
    lv.put(r0 + 4, p.lo - 2, cell("FDR"))
    p.steer(8, -5, 4, every=4)
    p.straight(4)
    p.steer(8, -1, 0, every=2)
    p.straight(4)
    p.steer(8, JOIN_LO, JOIN_HI, every=3)
    p.straight(4)
    section("floor - stairs: the road steps one lane per row, both ways")
    p.shift(4, 4, every=1)
    p.straight(4)
    p.shift(4, -4, every=1)
    p.straight(4)
    p.shift(4, -4, every=1)
    p.straight(4)
    p.shift(4, 4, every=1)
    p.straight(4)
    section("floor - inner corners around a hole")
    p.resize(4, 8, every=1)
    p.split(6, -1, 0)
    p.straight(2)
    p.resize(4, 6, every=1)
    p.straight(4)

    # -- statuses
    section("statuses - cells turning into place beside the path (every EStatus code)")
    for i, status in enumerate(STATUS_CODES):
        r = p.r
        p.straight(3)
        lv.retile(r, p.lo, status=status)
        lv.retile(r, p.hi, status=status)
    section("statuses - a single group: head 1A turns its children 1B with it")
    r = p.r
    p.straight(4)
    lv.retile(r, p.lo, status="FC", rel="1A")
    lv.retile(r, p.lo + 1, status="FC", rel="1B")
    lv.retile(r, p.hi, status="FC", rel="1B")
    p.straight(12)

    # -- movements
    section("movements - moving cells beside a straight path (every EMovement code)")
    moves = [("NM", "R0"), ("RL", "R1"), ("RR", "R2"), ("TL", "R3"), ("TR", "R4"), ("TB", "R5"),
             ("TF", "R2"), ("RF", "R2"), ("RB", "R3"), ("RU", "R1"), ("RD", "R1"), ("IL", "R2"),
             ("IR", "R3"), ("IF", "R2"), ("IB", "R2"), ("IU", "R3"), ("ID", "R3"), ("OL", "R4"),
             ("OR", "R5"), ("OF", "R3"), ("OB", "R3"), ("OU", "R6"), ("OD", "R7"),
             ("RL", "R6"), ("RR", "R7"), ("TL", "R8"), ("TR", "R9"), ("RL", "RM"), ("RR", "R5"),
             ("TL", "R6"), ("IU", "R1")]
    p.resize(4, 4, every=1)
    k = 0
    for i, (move, rng) in enumerate(moves):
        r = p.r
        p.straight(3)
        side = p.lo - 4 if i % 2 == 0 else p.hi + 4
        lv.put(r + 1, side, cell(move=move, rng=rng, acc=ACCELS[k % len(ACCELS)]))
        k += 1
    section("movements - a single group sliding in together: head 2A, children 2B")
    r = p.r
    p.straight(6)
    lv.put(r + 2, p.hi + 3, cell(move="IL", rng="R2", acc="BC", rel="2A"))
    lv.put(r + 2, p.hi + 4, cell(move="IL", rng="R2", acc="BC", rel="2B"))
    lv.put(r + 3, p.hi + 3, cell(move="IL", rng="R2", acc="BC", rel="2B"))
    lv.put(r + 3, p.hi + 4, cell(move="IL", rng="R2", acc="BC", rel="2B"))
    p.straight(12)
    section("movements - floor on the path arriving from below, above and the sides")
    for move, rng in (("IU", "R3"), ("ID", "R3"), ("IL", "R2"), ("IR", "R2")):
        p.make = lambda r, lane, move=move, rng=rng: cell(move=move, rng=rng, acc="CB")
        p.straight(4, calm=False)
    p.make = lambda r, lane: FLOOR
    p.straight(6)

    # -- jumps
    section("jumps - every jump code; mixed rows on continuous floor")
    p.resize(6, 12, every=1)
    p.straight(4)
    codes = list(JUMP_CODES)
    while codes:
        row_codes, codes = codes[:12], codes[12:]
        r = p.r
        for i, code in enumerate(row_codes):
            lv.put(r, p.lo + i, cell(code))
        for lane in range(p.lo + len(row_codes), p.hi + 1):
            lv.put(r, lane, FLOOR)
        p.r += 1
        longest = max(int(jump_rows(c)) for c in row_codes)
        p.straight(longest + 3, calm=False)
    # the slower tweened jump of the longest codes lands much later
    p.straight(36, calm=False)
    section("jumps - real gaps: JD, JL, J08, J12, J16 over empty rows")
    p.resize(4, 4, every=1)
    p.straight(4)
    p.jump("JD", 0, 6)
    p.jump("JL", 2, 10)
    p.jump("J08", 2, 10)
    p.jump("J12", 4, 12)
    p.jump("J16", 6, 14)

    # -- arrows
    section("arrows - static arrows AS: runs of one, two and four cells")
    p.resize(4, 6, every=1)
    r = p.r
    p.straight(8)
    lv.retile(r + 1, -1, tile="AS")
    for lane in (-2, -1):
        lv.retile(r + 3, lane, tile="AS")
    for lane in range(-2, 2):
        lv.retile(r + 5, lane, tile="AS")
    section("arrows - every passive arrow code as decoration; runs and pairs merge")
    p.resize(4, 8, every=1)
    codes = list(PASSIVE_CODES)
    while codes:
        row_codes, codes = codes[:8], codes[8:]
        r = p.r
        p.straight(3)
        for i, code in enumerate(row_codes):
            lv.retile(r, p.lo + i, tile=code)
    r = p.r
    p.straight(4)
    for rr in (r, r + 1):
        for lane in range(-2, 1):
            lv.retile(rr, lane, tile="A8")
    p.straight(4)
    p.resize(4, 4, every=1)
    p.straight(4)

    section("arrows - AL trigger K1 moves the KA arrow cells one lane as the ball arrives")
    arrow_family(lv, p, trigger="AL", code="K", member="A4", shift=-1)
    section("arrows - AR trigger M1 with MA arrow cells and their MB children")
    arrow_family(lv, p, trigger="AR", code="M", member="A6", shift=+1, children=True)
    section("arrows - AF trigger P1 and AB trigger Q1 push their rows along the track")
    arrow_family(lv, p, trigger="AF", code="P", member="A8", shift=0)
    # An AB row slides back under the ball while the row ahead stays, which would open a gap under it: the
    # ball flies over the AB row from a J08 just before it (the family still fires as it passes over).
    # Members that slide along the track (A2 here, A1 and A7 below) would open a gap under the ball as they
    # move, so they stand beside the road, one empty lane off, and show their move there.
    arrow_family(lv, p, trigger="AB", code="Q", member="A2", shift=0, beside=True, hop="J08")
    section("arrows - AS trigger R1 with A3, A5, A1 and A7 members that move at once")
    arrow_family(lv, p, trigger="AS", code="R", member="A3", shift=-1)
    arrow_family(lv, p, trigger="AL", code="U", member="A5", shift=+1)
    arrow_family(lv, p, trigger="AF", code="V", member="A1", shift=0, beside=True)
    arrow_family(lv, p, trigger="AF", code="Y", member="A7", shift=0, beside=True)

    # -- walls
    section("walls - WS and WR: vertical, horizontal and single walls beside the path")
    p.resize(4, 8, every=1)
    r = p.r
    p.straight(30, calm=False)
    for rr in range(r + 2, r + 8):
        lv.retile(rr, p.lo, tile="WS")
    for lane in (p.hi - 1, p.hi):
        lv.retile(r + 10, lane, tile="WS")
    lv.retile(r + 14, p.lo, tile="WS")
    for rr in range(r + 16, r + 22):
        lv.retile(rr, p.hi, tile="WR")
    for lane in (p.lo, p.lo + 1):
        lv.retile(r + 24, lane, tile="WR")
    lv.retile(r + 27, p.hi, tile="WR")

    # -- lasers
    section("lasers - every laser code on the edge lanes, path in the middle")
    p.resize(4, 10, every=1)
    for i, code in enumerate(LASER_CODES):
        r = p.r
        p.straight(3, calm=False)
        lv.retile(r, p.lo if i % 2 == 0 else p.hi, tile=code)
    r = p.r
    p.straight(4, calm=False)
    for lane in (p.lo, p.lo + 1):
        lv.retile(r, lane, tile="LL")

    # -- hammers
    section("hammers - every hammer code far out on a wide road (strike A B E F, swing C D G H)")
    p.resize(4, 14, every=1)
    for i, code in enumerate(HAMMER_CODES):
        r = p.r
        p.straight(4, calm=False)
        lv.retile(r, p.lo if i % 2 == 0 else p.hi, tile=code)
    r = p.r
    p.straight(4, calm=False)
    for lane in (p.lo, p.lo + 1):
        lv.retile(r, lane, tile="XA")

    # -- stomps
    section("stomps - SC drops and lifts again, SF drops and stays")
    p.resize(4, 8, every=1)
    for code in ("SC", "SF", "SC", "SF"):
        r = p.r
        p.straight(6, calm=False)
        lv.retile(r, p.lo, tile=code)
        lv.retile(r, p.hi, tile=code)

    # -- portals
    section("portals - PO entrance WA swallows the ball, exit WB releases it further on")
    p.resize(6, 2, every=1)
    p.straight(4)
    portal_pair(lv, p, entrance="WA", exit="WB", lanes=(p.lo, p.hi), exit_shift=3, distance=8)
    p.resize(4, 4, every=1)
    p.straight(6)
    section("portals - a one-cell portal pair, WC to WD")
    p.resize(4, 1, every=1)
    p.straight(4)
    portal_pair(lv, p, entrance="WC", exit="WD", lanes=(p.lo, p.lo), exit_shift=-2, distance=6)
    p.resize(4, 6, every=1)
    p.straight(6)

    # -- sides
    section("sides - SN plain side pieces and SB bounce sides along the edges")
    r = p.r
    p.straight(10, calm=False)
    for rr in range(r + 1, r + 4):
        lv.retile(rr, p.lo, tile="SN")
        lv.retile(rr, p.hi, tile="SN")
    for rr in range(r + 6, r + 9):
        lv.retile(rr, p.lo, tile="SB")
        lv.retile(rr, p.hi, tile="SB")
    section("sides - portal sides SL and SR: steer into a side to come out on the other")
    p.steer(4, -2, 1, every=1)
    r = p.r
    p.straight(10, calm=False)
    for rr in range(r + 2, r + 8):
        lv.put(rr, p.lo - 1, cell("SL", rel="ZA"))
        lv.put(rr, p.hi + 1, cell("SR", rel="ZA"))
    p.straight(4)

    # -- stars
    section("stars - a single star, a star over a group of cells (3A with 3B), another single")
    p.resize(4, 6, every=1)
    r = p.r
    p.straight(16)
    star(lv, r + 2, p.lo + 1)
    star(lv, r + 8, -1, rel="3A")
    star(lv, r + 8, 0, rel="3B")
    star(lv, r + 14, p.hi - 1)

    # -- markers
    section("markers - GL and F0 cells, the end marker GE beside the road, then JE")
    p.steer(6, JOIN_LO, JOIN_HI, every=1)
    r = p.r
    p.straight(12)
    lv.put(r + 2, p.lo - 3, cell("GL"))
    lv.put(r + 4, p.hi + 3, cell("F0"))
    lv.put(r + 6, p.lo - 3, cell("GE"))
    p.note("JE: the run ends here")
    for lane in range(p.lo, p.hi + 1):
        lv.put(p.r, lane, cell("JE"))
    p.r += 1
    p.straight(6)
    # walk the effect power through its range section by section
    starts = sorted(r for r, texts in lv.comments.items() if any(t.startswith("Section") for t in texts))
    for i, r0 in enumerate(starts):
        r1 = starts[i + 1] if i + 1 < len(starts) else p.r
        lv.set_effect(r0, r1, i % 5)
    return trim(lv, p.r), p


def arrow_family(lv, p, trigger, code, member, shift, children=False, beside=False, hop=None):
    """A trigger row of active arrows and, three rows on, member arrow cells.

    The members sit `shift` lanes off the path and are moved back onto it by
    their own arrow (A4 +1 lane, A6 -1 lane, ...) when the family fires. With
    `beside` the road goes on plain under them and they stand to its left, one
    empty lane off. `hop` makes the row before the trigger that jump tile.
    """
    p.steer(2, -2, 1, every=1)
    p.straight(2)
    r = p.r
    for lane in range(p.lo, p.hi + 1):
        lv.put(r, lane, cell(trigger, rel=code + "1"))
    if hop:
        for lane in range(p.lo, p.hi + 1):
            lv.retile(r - 1, lane, tile=hop)
    p.r += 1
    p.straight(2)
    base = p.r
    lo, hi = p.lo + shift, p.hi + shift
    if beside:
        p.straight(3)
        p.r = base
        width = p.hi - p.lo + 1
        lo, hi = p.hi + 2, p.hi + 1 + width
    for rr in range(base, base + 3):
        for lane in range(lo, hi + 1):
            lv.put(rr, lane, cell(member, rel=code + "A"))
    if children:
        for lane in range(lo, hi + 1):
            lv.put(base + 3, lane, cell("FL", rel=code + "B"))
        p.r = base + 4
    else:
        p.r = base + 3
    p.straight(6)


def portal_pair(lv, p, entrance, exit, lanes, exit_shift, distance):
    r = p.r
    for lane in range(lanes[0], lanes[1] + 1):
        lv.put(r, lane, cell("PO", rel=entrance))
    out = r + distance
    for lane in range(lanes[0] + exit_shift, lanes[1] + exit_shift + 1):
        lv.put(out, lane, cell("PO", rel=exit))
    p.r = out + 1
    p.lo, p.hi = lanes[0] + exit_shift - 1, lanes[1] + exit_shift + 1
    p.straight(2)


def trim(lv, rows):
    out = Level(rows)
    out.cells = lv.cells[:rows]
    out.effect = lv.effect[:rows]
    out.notes = lv.notes[:rows]
    out.comments = {r: c for r, c in lv.comments.items() if r < rows}
    return out


# -- the draft level -----------------------------------------------------------

def draft_level():
    """A free sampler of the track's features, played at the standard tempo."""
    lv = Level(400)
    p = Path(lv)
    p.note("Draft: wide start")
    p.straight(8)
    p.steer(8, -4, 3, every=2)
    p.note("Draft: drifting and stairs")
    p.shift(8, 2, every=4)
    p.shift(3, -3, every=1, calm=False)
    p.straight(5)
    p.shift(8, 1, every=8)
    star(lv, 36, edge(lv, 36, +1))
    p.note("Draft: two jumps")
    p.jump("J08", 2, 13)
    p.resize(8, 5, every=2)
    p.jump("J12", 4, 11)
    p.note("Draft: floor flipping and rising into place")
    p.make = lambda r, lane: cell(status="FF")
    p.straight(8, calm=False)
    p.make = lambda r, lane: cell(move="IU", rng="R3", acc="CB")
    p.straight(8, calm=False)
    p.make = lambda r, lane: FLOOR
    p.note("Draft: a wall down the middle")
    p.resize(8, 7, every=2)
    r = p.r
    p.straight(16, calm=False)
    for rr in range(r + 4, r + 12):
        lv.retile(rr, (p.lo + p.hi) // 2, tile="WS")
    p.note("Draft: split road")
    p.split(12, p.lo + 3, p.lo + 3)
    p.straight(4)
    star(lv, p.r - 2, edge(lv, p.r - 2, -1))
    p.note("Draft: arrow family")
    arrow_family(lv, p, trigger="AL", code="K", member="A4", shift=-1)
    p.note("Draft: hammers at the edges")
    p.resize(8, 8, every=2)
    r = p.r
    p.straight(16, calm=False)
    lv.retile(r + 4, p.lo, tile="XA")
    lv.retile(r + 10, p.hi, tile="XB")
    p.note("Draft: bounce sides")
    p.resize(8, 4, every=2)
    r = p.r
    p.straight(10, calm=False)
    for rr in range(r + 2, r + 7):
        lv.retile(rr, p.lo, tile="SB")
        lv.retile(rr, p.hi, tile="SB")
    p.note("Draft: a portal")
    p.resize(6, 2, every=1)
    p.straight(2)
    portal_pair(lv, p, entrance="WA", exit="WB", lanes=(p.lo, p.hi), exit_shift=2, distance=8)
    p.steer(8, JOIN_LO, JOIN_HI, every=1)
    p.straight(4)
    p.note("Draft: a long jump over six rows")
    p.jump("J16", 6, 13)
    p.shift(8, -2, every=4)
    star(lv, p.r - 4, edge(lv, p.r - 4, -1))
    p.note("Draft: zigzag and home")
    p.shift(8, 2, every=4, calm=False)
    p.shift(8, -2, every=4, calm=False)
    p.steer(12, JOIN_LO, JOIN_HI, every=2)
    p.straight(8)
    for i, r0 in enumerate(range(0, p.r, 32)):
        lv.set_effect(r0, r0 + 32, (1, 2, 3, 2, 4)[i % 5])
    return trim(lv, p.r), p
