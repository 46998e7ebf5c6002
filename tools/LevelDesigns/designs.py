"""Level designs 21 and up, written out as level prefabs under content/Levels.

Each design below is a short description: its walls (segments from point to point), its balloons and its
pieces. Run `python3 tools/LevelDesigns/designs.py` from the repository root and commit the files it writes.
The arena is the standard one: walls inside x -6..6 and y -10..10, the ball at (0, -7.5); the map button sits
over the top-left corner, so no balloon goes above y 7 left of x -3.
"""

import json
import math
import os
import sys

PALETTE = ["#F0405A", "#FF9F1C", "#2EC4B6", "#7B61FF", "#3A86FF", "#FF5D8F"]

SKIES = {
    "sunset": ("#FF7E5F", "#FEB47B", "#FFE8D6"),
    "night": ("#0B1D51", "#2E3A87", "#6C7BD9"),
    "mint": ("#43C6AC", "#A8E6CF", "#F1FFF8"),
    "dusk": ("#5B247A", "#C0587E", "#F7B267"),
    "dawn": ("#F6D365", "#FDA085", "#FFF1E6"),
    "storm": ("#3E4A61", "#7D8CA3", "#C9D3E0"),
    "lagoon": ("#0083B0", "#00B4DB", "#C6F1FF"),
    "gold": ("#F7971E", "#FFD200", "#FFF6D5"),
}


def v(*xs):
    return [round(x, 3) for x in xs]


class Design:
    def __init__(self, number, word, sky=None, frame=True, clock=False):
        self.number = number
        self.word = word
        self.sky = sky
        self.walls = []
        self.balloons = []
        self.pieces = []
        self.ropes = []
        self.clock = clock
        if frame:
            self.frame()

    # Walls -------------------------------------------------------------------------------------------------

    def wall(self, name, x, y, w, h, rot=0.0):
        t = {"position": v(x, y, 0), "scale": v(w, h, 1)}
        if rot:
            t["rotation"] = v(0, 0, rot)
        self.walls.append({"prefab": "Prefabs/Wall", "name": name, "transform": t})
        return self

    def seg(self, name, x1, y1, x2, y2, thick=0.5):
        """A wall from (x1, y1) to (x2, y2)."""
        length = math.hypot(x2 - x1, y2 - y1)
        angle = math.degrees(math.atan2(y2 - y1, x2 - x1))
        return self.wall(name, (x1 + x2) / 2, (y1 + y2) / 2, length, thick, angle)

    def frame(self, left=True, right=True, top=True, bottom=True):
        if left:
            self.wall("Left", -8, 0, 4, 29)
        if right:
            self.wall("Right", 8, 0, 4, 29)
        if top:
            self.wall("Top", 0, 12.25, 20, 4.5)
        if bottom:
            self.wall("Bottom", 0, -12.25, 20, 4.5)
        return self

    def ring(self, name, cx, cy, r, sides, gap_at=None, thick=0.45, turn=0.0):
        """A regular polygon of walls; the side whose middle points at gap_at degrees is left open."""
        for i in range(sides):
            a1 = math.radians(turn + 360 * i / sides)
            a2 = math.radians(turn + 360 * (i + 1) / sides)
            mid = math.degrees((a1 + a2) / 2) % 360
            if gap_at is not None and abs(((mid - gap_at + 180) % 360) - 180) < 180 / sides:
                continue
            self.seg(f"{name} {i}", cx + r * math.cos(a1), cy + r * math.sin(a1), cx + r * math.cos(a2), cy + r * math.sin(a2), thick)
        return self

    # Balloons ----------------------------------------------------------------------------------------------

    def balloon(self, x, y, sleep=False, hits=1, size=1.0):
        self.balloons.append((x, y, sleep, hits, size))
        return self

    def row(self, y, xs, **kw):
        for x in xs:
            self.balloon(x, y, **kw)
        return self

    def arc(self, cx, cy, r, n, start, end, **kw):
        for i in range(n):
            a = math.radians(start + (end - start) * i / max(1, n - 1))
            self.balloon(cx + r * math.cos(a), cy + r * math.sin(a), **kw)
        return self

    def circle(self, cx, cy, r, n, turn=90.0, **kw):
        for i in range(n):
            a = math.radians(turn + 360 * i / n)
            self.balloon(cx + r * math.cos(a), cy + r * math.sin(a), **kw)
        return self

    # Pieces ------------------------------------------------------------------------------------------------

    def piece(self, prefab, name, x, y, rot=0.0, scale=None, overrides=None):
        p = {"prefab": "Pieces/" + prefab, "name": name, "transform": {"position": v(x, y, 0)}}
        if rot:
            p["transform"]["rotation"] = v(0, 0, rot)
        if scale:
            p["transform"]["scale"] = v(*scale, 1)
        if overrides:
            p["overrides"] = overrides
        self.pieces.append(p)
        return self

    def spring(self, name, x, y, rot=0.0):
        return self.piece("Spring", name, x, y, rot)

    def wind(self, name, x, y, rot=0.0, force=None):
        o = [{"path": "", "type": "DirectionChangerTrigger", "fields": {"_windForce": force}}] if force else None
        return self.piece("DirectionChanger", name, x, y, rot, overrides=o)

    def speed(self, name, x, y, rot=0.0, turn=False):
        o = [{"path": "", "type": "SpeedUpTrigger", "fields": {"_changeDirection": True}}] if turn else None
        return self.piece("SpeedUp", name, x, y, rot, overrides=o)

    def multiplier(self, name, x, y, value=2):
        o = [{"path": "", "type": "MultiplyBehaviour", "fields": {"_multiplyValue": value}}] if value != 2 else None
        return self.piece("Multiplier", name, x, y, overrides=o)

    def gravity(self, name, x, y, rot=0.0):
        return self.piece("GravityZone", name, x, y, rot)

    def thorn(self, name, x, y, width, rot=0.0, kills=False):
        o = [{"path": "Sting", "type": "ThornBehaviour", "fields": {"_destroyBlade": True}}] if kills else None
        return self.piece("Thorn", name, x, y, rot, (width, 1), o)

    def bomb(self, name, x, y, radius=None):
        o = [{"path": "", "type": "BombBehaviour", "fields": {"_explosionRadius": radius}}] if radius else None
        return self.piece("Bomb", name, x, y, overrides=o)

    def breakable(self, name, x, y, w, h, health=2, rot=0.0):
        o = [{"path": "", "type": "BreakableWallBehaviour", "fields": {"_wallHealth": health}}]
        return self.piece("BreakableWall", name, x, y, rot, (w, h), o)

    def gate(self, name, x, y, rot=0.0):
        return self.piece("Gate", name, x, y, rot)

    def sticky(self, name, x, y, w, h, rot=0.0):
        return self.piece("NonBounceWall", name, x, y, rot, (w, h))

    def plate(self, name, x, y, shutter, target, rot=0.0):
        o = [{"path": "", "type": "PressurePlateInteractionsBehaviour",
              "fields": {"_movingWall": {"ref": "Pieces/" + shutter}, "_movingWallTargetPosition": v(*target, 0)}}]
        return self.piece("PressurePlate", name, x, y, rot, overrides=o)

    def shutter(self, name, x, y, w, h, rot=0.0):
        t = {"position": v(x, y, 0), "scale": v(w, h, 1)}
        if rot:
            t["rotation"] = v(0, 0, rot)
        self.pieces.append({"prefab": "Prefabs/Wall", "name": name, "transform": t})
        return self

    def mover(self, name, x, y, w, h, axis="x", reach=2.0, speed=2.0):
        fields = {"_moveX": axis == "x", "_moveY": axis == "y", "_movementSpeed": speed}
        if axis == "x":
            fields.update({"_minX": reach, "_maxX": reach})
        else:
            fields.update({"_minY": reach, "_maxY": reach})
        o = [{"path": "", "type": "PlatformPartMovementBehaviour", "fields": fields}]
        return self.piece("MovingPlatform", name, x, y, scale=(w, h), overrides=o)

    def spinner(self, name, x, y, seconds=6.0, clockwise=True):
        fields = {"_rotationTransationTime": seconds, "_rotationVector": v(0, 0, -1 if clockwise else 1)}
        o = [{"path": "", "type": "PlatformPartRotationBehaviour", "fields": fields}]
        return self.piece("RotatingPlatform", name, x, y, overrides=o)

    def cog(self, name, x, y):
        return self.piece("Rotator", name, x, y)

    def crate(self, name, x, y):
        return self.piece("FreePiece", name, x, y)

    def rope(self, x, length=3.15):
        """A balloon hung from the ceiling at x on a rope, cut when the ball touches the rope."""
        self.ropes.append((x, length))
        return self

    # Output ------------------------------------------------------------------------------------------------

    @property
    def name(self):
        return f"Level_{self.number}-{self.word}"

    def build(self):
        components = [{"type": "LevelBehaviour", "fields": {"difficulty": self.word.capitalize()}}]
        if self.sky:
            top, horizon, bottom = SKIES[self.sky]
            components.append({"type": "LevelSky", "fields": {"top": top, "horizon": horizon, "bottom": bottom}})
        balloons = []
        index = 0
        for x, y, sleep, hits, size in self.balloons:
            balloons.append(self._balloon(index, x, y, sleep, hits, size))
            index += 1
        children = [{"name": "Walls", "children": self.walls}, {"name": "Balloons", "children": balloons}]
        if self.pieces:
            children.append({"name": "Pieces", "children": self.pieces})
        for k, (x, length) in enumerate(self.ropes):
            name = f"Balloon ({index})"
            rope_name = "Rope" if k == 0 else f"Rope ({k})"
            hung = self._balloon(index, 0, -length, False, 1, 1.0)
            hung["overrides"].append({"path": "", "type": "Rigidbody",
                                      "fields": {"isKinematic": False, "useGravity": True, "mass": 0.3, "drag": 0.5}})
            children.append({
                "prefab": "Pieces/Rope", "name": rope_name, "transform": {"position": v(x, 10, 0)},
                "overrides": [{"path": "", "type": "RopeBehaviour", "fields": {"_hookedUpItem": {"ref": f"{rope_name}/{name}"}}}],
                "children": [hung],
            })
            index += 1
        children.append({"prefab": "Pieces/OutOfBounds", "name": "Out Of Bounds"})
        children.append({"prefab": "Prefabs/Ball", "transform": {"position": [0, -7.5, 0]}})
        if self.clock:
            children.append({"prefab": "Pieces/LevelClock"})
        return {"name": self.name, "components": components, "children": children}

    def _balloon(self, index, x, y, sleep, hits, size):
        prefab = "Prefabs/MultipleHitBalloon" if hits > 1 else "Prefabs/Balloon"
        behaviour = "MultipleHitBalloonBehaviour" if hits > 1 else "BalloonBehaviour"
        b = {"prefab": prefab, "name": f"Balloon ({index})", "transform": {"position": v(x, y, 0)}}
        if size != 1.0:
            b["transform"]["scale"] = v(size, size, size)
        overrides = [{"path": "Model", "type": "PrimitiveLook", "fields": {"color": PALETTE[index % len(PALETTE)]}}]
        fields = {}
        if sleep:
            fields["_sleepOnStart"] = True
        if hits > 1:
            fields["_multiplyValue"] = hits
        if fields:
            overrides.append({"type": behaviour, "fields": fields})
        b["overrides"] = overrides
        return b


def write(designs, folder):
    for d in designs:
        path = os.path.join(folder, d.name + ".json")
        with open(path, "w", encoding="utf-8") as f:
            json.dump(d.build(), f, indent=2)
            f.write("\n")
    print(f"wrote {len(designs)} levels to {folder}")


if __name__ == "__main__":
    sys.path.insert(0, os.path.dirname(__file__))
    from catalogue import DESIGNS

    root = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Levels")
    write(DESIGNS, os.path.normpath(root))
