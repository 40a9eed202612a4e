"""The starter song list: titles, tempi, lengths and level plans.

Every song has a short and a full version sharing one piece of music; the
short version stops earlier. Timing contract with the music (see
docs/content.md): two rows per beat, song time Begin + k * (30 / BPM) is the
moment the ball reaches map row k, and the music runs until End.
"""

from levelkit import BAR

# Seconds the music keeps playing after the last map row: the ball rolls
# through the end table, takes off on the jump-end tile and the result dialog
# comes up while the song fades.
TAIL_SECONDS = 3.0

# Rows from the start marker GS to the first map row, and the fixed part of
# the ball's start delay: the ball starts rolling at the first touch and the
# music starts ACTION_DELAY + Delay + 4.5 rows later.
START_LEAD_ROWS = 12
ACTION_DELAY = 0.1
PLAYER_LEAD_ROWS = 4.5


def row_seconds(bpm):
    return 30.0 / bpm


def start_delay(bpm):
    """Delay so the first map row is reached when the song is at Begin."""
    return round((START_LEAD_ROWS - PLAYER_LEAD_ROWS) * row_seconds(bpm) - ACTION_DELAY, 3)


def end_time(bpm, rows, begin=0.0):
    return round(begin + rows * row_seconds(bpm) + TAIL_SECONDS, 2)


class Version:
    def __init__(self, kind, bars, checkpoints, difficulty=0, seed=0):
        self.kind = kind            # "S" or "F"
        self.bars = bars
        self.rows = bars * BAR
        self.checkpoints = checkpoints
        self.difficulty = difficulty
        self.seed = seed
        self.plan = None            # filled from the song's music plan


class Song:
    def __init__(self, order, title, path, artist, bpm, new_bpm, unlock, theme, plan, short, full,
                 hand_made=False):
        self.order = order
        self.title = title
        self.path = path            # base name; level tables are path + "_S" / "_F" + "_Config"
        self.artist = artist
        self.bpm = bpm
        self.new_bpm = new_bpm
        self.unlock = unlock
        self.theme = theme
        # The music's sections as (bars, section, effect). Both versions play
        # the same music, so the short version follows the first bars of it.
        self.plan = plan
        self.hand_made = hand_made
        self.versions = [short, full]
        if sum(b for b, _, _ in plan) != full.bars:
            raise ValueError(f"{title}: the music plan has {sum(b for b, _, _ in plan)} bars, "
                             f"the full version {full.bars}")
        for v in self.versions:
            v.plan = prefix(plan, v.bars)

    def song_id(self, kind):
        # The ids the play scene forms from its song setting: "UP00SI" and the
        # order in two digits, then the version letter.
        return f"UP00SI{self.order:02d}_{kind}"

    def version_path(self, kind):
        return f"{self.path}_{kind}"


def prefix(plan, bars):
    out = []
    left = bars
    for n, kind, effect in plan:
        if left <= 0:
            break
        out.append((min(n, left), kind, effect))
        left -= n
    return out


SONGS = [
    Song(0, "First Light", "FirstLight", "Mira Vale", 110, 0, 0, "Dawn",
         [(4, "intro", 0), (8, "verse", 1), (4, "build", 2), (8, "chorus", 3), (4, "break", 1),
          (4, "build", 2), (8, "chorus", 3), (8, "break", 1), (4, "build", 2), (8, "chorus", 3),
          (4, "outro", 1)],
         Version("S", 30, [120]),
         Version("F", 64, [128, 256, 384]),
         hand_made=True),
    Song(1, "Neon Tide", "NeonTide", "Kestrel Park", 120, 0, 1, "Harbour",
         [(4, "intro", 0), (8, "verse", 1), (4, "build", 2), (8, "chorus", 3), (4, "break", 1),
          (4, "build", 2), (4, "chorus", 3), (8, "verse", 1), (4, "build", 2), (8, "chorus", 3),
          (8, "break", 1), (8, "chorus", 4), (4, "outro", 1)],
         Version("S", 36, [96, 192], 1, 101),
         Version("F", 76, [152, 304, 456], 2, 102)),
    Song(2, "Paper Comets", "PaperComets", "Oda Lune", 128, 0, 2, "Paper",
         [(4, "intro", 0), (8, "verse", 1), (4, "build", 2), (8, "chorus", 3), (4, "break", 1),
          (4, "build", 2), (8, "chorus", 4), (8, "verse", 1), (4, "build", 2), (8, "chorus", 3),
          (8, "break", 1), (12, "chorus", 4), (4, "outro", 1)],
         Version("S", 40, [112, 224], 2, 201),
         Version("F", 84, [168, 336, 504], 3, 202)),
    Song(3, "Glass Orbit", "GlassOrbit", "The Lantern Choir", 136, 160, 5, "Orbit",
         [(4, "intro", 0), (8, "verse", 1), (4, "build", 2), (8, "chorus", 3), (4, "break", 1),
          (4, "build", 2), (12, "chorus", 4), (8, "verse", 2), (8, "build", 3), (8, "chorus", 3),
          (8, "break", 1), (16, "chorus", 4), (4, "outro", 1)],
         Version("S", 44, [120, 240], 3, 301),
         Version("F", 96, [192, 384, 576], 4, 302)),
]
