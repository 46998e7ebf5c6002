"""The designs themselves, in play order; see designs.py for the vocabulary."""

from designs import Design

DESIGNS = []


def level(number, word, **kw):
    d = Design(number, word, **kw)
    DESIGNS.append(d)
    return d


# 21-40 ---------------------------------------------------------------------------------------------------

# A funnel: two slanted walls meet above the sling; the balloons sit in its mouth and under its lips.
d = level(21, "medium")
d.seg("Funnel Left", -6, 8.5, -1.4, 3).seg("Funnel Right", 6, 8.5, 1.4, 3)
d.balloon(0, 4.6).row(6.2, [-1.3, 1.3]).row(7.8, [-2.4, 0, 2.4])
d.row(1, [-3, 3])

# Three chambers open at the bottom; each holds a pair, a sleeper waits in the middle one.
d = level(22, "medium")
d.seg("Divider Left", -2, 1.7, -2, 10).seg("Divider Right", 2, 1.7, 2, 10)
d.row(3, [-4, 0, 4]).row(5.6, [-4, 4]).balloon(0, 7.6, sleep=True).balloon(4, 8).row(-1.5, [-3.5, 3.5])

# The spring: alone on the floor, it kicks the ball up through a column of balloons.
d = level(23, "easy")
d.spring("Spring", -4, -9.45)
d.row(-1, [-4]).row(2, [-4, -1.5]).balloon(-4.4, 4.9).balloon(-1.8, 5.1).balloon(1.7, 5.4)
d.balloon(1.8, -0.3).balloon(3.9, 2).balloon(3.3, 4.3)

# An attic behind a glass ceiling that takes three hits; angled springs in the lower corners aim at it.
d = level(24, "hard")
d.seg("Shelf Left", -6, 4.5, -1.6, 4.5).seg("Shelf Right", 1.6, 4.5, 6, 4.5)
d.breakable("Glass", 0, 4.5, 3.2, 0.45, health=2)
d.spring("Spring Left", -5.2, -9.3, -25).spring("Spring Right", 5.2, -9.3, 25)
d.row(6.3, [-4.2, -1.5, 1.5, 4.2]).row(8.2, [2.8], sleep=True)
d.row(1.5, [-4.2, -1.5, 1.5, 4.2]).balloon(0, -1).balloon(0, 3)

# The tough balloon: the middle one of the arc takes two hits.
d = level(25, "easy")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.arc(0, 1, 4.5, 5, 30, 150)
d.balloons[2] = (0, 5.5, False, 2, 1.15)

# A sunset ring of eight balloons around an empty centre.
d = level(26, "easy", sky="sunset")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.circle(0, 2.5, 3.3, 8, turn=22.5)

# Two-hit balloons gathered round a bomb: the blast takes one hit from each.
d = level(27, "medium")
d.bomb("Bomb", 0, 4)
d.circle(0, 4, 1.9, 5, turn=90, hits=2).row(0, [-4.5, 4.5]).row(7.5, [3.8])

# Red thorns on the floor end a throw; grey ones on the ledges only pop balloons.
d = level(28, "hard")
d.thorn("Floor Left", -4, -9.45, 3, kills=True).thorn("Floor Right", 4, -9.45, 3, kills=True)
d.seg("Ledge Left", -6, 3, -3, 3).seg("Ledge Right", 3, 3, 6, 3)
d.thorn("Ledge Thorn Left", -4.5, 3.6, 2.2).thorn("Ledge Thorn Right", 4.5, 3.6, 2.2)
d.row(5.6, [-4.5, 4.5]).row(1, [-4.5, 4.5]).balloon(0, 3).balloon(0, 6.5).balloon(-1.8, 8).balloon(1.8, 8, sleep=True)

# The wind column: a ball that flies into it is blown up to the top row.
d = level(29, "medium")
d.wind("Wind", 0, -2)
d.row(3, [-1, 1]).row(6, [-2.2, 0, 2.2]).row(-1.5, [-4.8, 4.8]).balloon(4.2, 7.5)

# A bar turns in the middle of a ring of balloons.
d = level(30, "medium")
d.spinner("Spinner", 0, 3, seconds=5)
d.circle(0, 3, 3.2, 7, turn=90).balloon(0, -2)

# An octagonal room: the corners are cut off by slanted walls, the balloons stand in a diamond, a sleeper low on its left.
d = level(31, "medium")
d.seg("Corner TL", -6, 6, -3.5, 10).seg("Corner TR", 6, 6, 3.5, 10)
d.seg("Corner BL", -6, -4, -3.5, -8.5).seg("Corner BR", 6, -4, 3.5, -8.5)
d.balloon(0, 7).row(5, [-1.5, 1.5]).row(3, [-3, 0, 3]).balloon(-1.5, 1, sleep=True).balloon(1.5, 1).balloon(0, -1)

# Sticky walls: the ball stops dead on the green pads across the top corners; the balloons float below them,
# and the bevelled floor sends the ball up among them on ever new lines.
d = level(32, "easy")
d.seg("Bevel Left", -6, -5.5, -3, -10).seg("Bevel Right", 6, -5.5, 3, -10)
d.sticky("Sticky Left", -5.4, 9.4, 1.6, 0.5, rot=45).sticky("Sticky Right", 5.4, 9.4, 1.6, 0.5, rot=-45)
d.row(4.5, [-2.4, 0, 2.4]).row(1.8, [-3.6, -1.2, 1.2, 3.6])

# Three cogs in a triangle; the balloons sit between them and the walls.
d = level(33, "medium")
d.cog("Cog Top", 0, 6).cog("Cog Left", -3, 1.5).cog("Cog Right", 3, 1.5)
d.balloon(-2.5, 4).balloon(1.5, 4).balloon(0.3, 1.2).balloon(-1.9, 6).balloon(2.4, 6.3)
d.balloon(-3.7, -2.3).balloon(4.5, -1.5).balloon(4.6, 7.4, sleep=True)

# A gravity zone in the lower right throws the ball left, under a stack of sleepers.
d = level(34, "medium")
d.gravity("Zone", 4.2, -4.5, -90)
d.row(-3.5, [-4.6, -2.6]).row(0.5, [-4.6, -2.6]).row(4.5, [-4.6, -2.6], sleep=True)
d.row(3, [2.5, 4.5]).balloon(0, 6.5)

# A balloon on a rope above the sling, guarded by a loose ring of four.
d = level(35, "easy")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.rope(0, 3.6)
d.row(2.5, [-3.5, 3.5]).row(6.5, [-2.8, 3.5]).balloon(0, 1)

# Two rooms hung from the ceiling with narrow mouths, and a shaft between them.
d = level(36, "hard")
d.seg("Room L Floor", -6, 2, -4.8, 2).seg("Room L Side", -2.5, 2, -2.5, 8.3)
d.seg("Room R Floor", 6, 2, 4.8, 2).seg("Room R Side", 2.5, 2, 2.5, 8.3)
d.seg("Room M Roof", -1.4, 8.3, 1.4, 8.3)
d.row(3.2, [-3.5, 3.5]).row(5.4, [-3.7, 3.7])
d.row(4, [0]).row(5.7, [0]).balloon(0, 7.2, sleep=True).row(0, [-3.5, 3.5]).row(-2, [-1.2, 1.2]).balloon(0, 1.5).row(-3.5, [-4.5, 4.5])

# A night sky and two rows of balloons to warm up.
d = level(37, "easy", sky="night")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.row(6, [-3.6, -1.2, 1.2, 3.6], size=1.2).row(3.5, [-2.4, 0, 2.4], size=1.2)

# Crates stacked on the floor beside a wall of balloons.
d = level(38, "easy")
d.crate("Crate L1", -4.5, -9.4).crate("Crate L2", -4.5, -8.3).crate("Crate R1", 4.5, -9.4).crate("Crate R2", 3.4, -9.4)
d.row(2, [-3, 0, 3]).row(5, [-1.5, 1.5]).balloon(3.5, 6.5)

# A plate under the shutter lifts it off the balloons behind it, a tough one in the middle.
d = level(39, "medium")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.shutter("Shutter", 0, 4.2, 6, 0.4)
d.plate("Plate", 0, 3.75, "Shutter", (0, 9.7), rot=180)
d.row(6.2, [-2.2, 2.2]).balloon(0, 6.2, hits=2).row(1.5, [-4, -1.5, 1.5, 4]).row(5.5, [-4.8, 4.8]).balloon(4.6, 8)

# A spring kicks the ball into a wind column that carries it to the top right.
d = level(40, "medium")
d.spring("Spring", -4.5, -9.45, -20).wind("Wind", -3.9, 0, -35)
d.row(7.2, [0, 2.2, 4.4]).row(4.5, [1.1, 3.3]).balloon(2, 0, hits=2).balloon(4.5, 0).balloon(-1.5, 3, hits=2)

# 41-60 ---------------------------------------------------------------------------------------------------

# Sticky pads high on the side walls and killing thorns on the floor: a long rally is rare.
d = level(41, "hard", sky="storm")
d.sticky("Sticky Left", -5.7, 6.5, 0.6, 1.6).sticky("Sticky Right", 5.7, 6.5, 0.6, 1.6)
d.thorn("Floor Thorns Left", -3.6, -9.45, 2, kills=True).thorn("Floor Thorns Right", 3.6, -9.45, 2, kills=True)
d.row(0, [0]).row(2.5, [0]).row(5, [0]).row(7.5, [0]).row(3.75, [-1.6, 1.6]).row(-2, [-4.4, 4.4]).row(8.4, [-1.6, 1.6], sleep=True)

# Two bars turning against each other, a balloon in each one's sweep and a row between them.
d = level(42, "medium")
d.spinner("Spinner Left", -2.8, 4, seconds=5).spinner("Spinner Right", 2.8, 4, seconds=5, clockwise=False)
d.row(7.2, [-2.8, 2.8]).balloon(0, 8.6, sleep=True).row(4, [0]).row(1, [-4.5, -1.5, 1.5, 4.5])

# A hexagonal cage with its lower side open; its treasure sits inside, sleepers ride on its roof.
d = level(43, "hard")
d.ring("Cage", 0, 4, 3.3, 6, gap_at=270, turn=0)
d.circle(0, 4, 1.4, 5, turn=90).balloon(0, 4).row(7.9, [-1.2, 1.2], sleep=True).row(-1.5, [-4.5, 4.5])

# A glass vault that takes two hits; balloons inside it and around it.
d = level(44, "hard")
d.seg("Vault Left", -3, 3, -3, 8.8).seg("Vault Right", 3, 3, 3, 8.8).seg("Vault Roof", -3, 8.8, 3, 8.8)
d.breakable("Vault Floor", 0, 3, 5.6, 0.45, health=2)
d.row(5.8, [-1.4, 1.4]).row(1, [-4.5, -1.5, 1.5, 4.5]).row(5.5, [-4.6, 4.6]).balloon(0, -2).balloon(4.6, 8, sleep=True)

# The top corners are open: a ball flying out of them is lost.
d = level(45, "hard", frame=False)
d.frame(top=False)
d.wall("Top", 0, 12.25, 8, 4.5)
d.row(8.2, [-2.6, 2.6]).row(6, [-4.6, -1.6, 1.6, 4.6]).row(3.5, [-3, 0, 3]).balloon(0, 1).balloon(0, 8.6, sleep=True)

# A gravity zone under the sling lifts the ball up through the middle; the balloons hang from the top.
d = level(46, "medium")
d.gravity("Zone", 0, -3.5, 180)
d.row(7.5, [-1.5, 1.5, 4]).row(5, [-3, 0, 3]).row(2.5, [-4.5, 4.5]).balloon(0, 1.5)

# Dusk: two speed-up pads in the lower corners fling the ball along the walls.
d = level(47, "medium", sky="dusk")
d.speed("Pad Left", -4.6, -5.5, 90, turn=True).speed("Pad Right", 4.6, -5.5, 90, turn=True)
d.row(7.2, [0, 4.4]).row(4.2, [-4.5, 4.5]).row(1.2, [-4.5, -1.5, 1.5, 4.5]).balloon(2.2, 7.2, sleep=True)

# A spring in mid-air under the balloons, thorns on the ledges that pop the balloons falling on them.
d = level(48, "hard")
d.spring("Spring", 0, -3.5, 0)
d.seg("Ledge Left", -6, 4, -3.6, 4).seg("Ledge Right", 3.6, 4, 6, 4)
d.thorn("Thorn Left", -4.8, 4.6, 2.2).thorn("Thorn Right", 4.8, 4.6, 2.2)
d.row(6.8, [-4.6, -2.3, 0, 2.3, 4.6]).row(2, [-4.6, 4.6], hits=2).row(2, [-1.5, 1.5]).row(8.6, [0], sleep=True)

# A zigzag of shelves: the balloons wait on every landing, sleepers at the top.
d = level(49, "hard")
d.seg("Shelf 1", -6, -2.5, -1, -1).seg("Shelf 2", 6, 1, 1, 2.5).seg("Shelf 3", -6, 4.5, -1, 6)
d.row(0.5, [-4.6, -2.2]).row(4, [2.2, 4.6]).row(7.5, [-2.5]).row(8.4, [2, 4.4], sleep=True).row(-4, [2, 4.4]).balloon(0, 3)

# Fifty: a big mint ring of ten, the floor's corners bevelled.
d = level(50, "easy", sky="mint")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.circle(0, 2.5, 3.4, 10, turn=90)

# Twin springs under two columns of balloons.
d = level(51, "easy")
d.spring("Spring Left", -3.5, -9.45).spring("Spring Right", 3.5, -9.45)
d.row(2, [-3.5, 3.5]).row(5, [-3.5, 0, 3.5]).row(7.5, [0])

# A V of balloons; the one at its point takes two hits.
d = level(52, "easy")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.balloon(0, 2.5, hits=2, size=1.1).row(3.7, [-1.1, 1.1], size=1.1).row(4.9, [-2.2, 2.2], size=1.1).row(6.1, [-3.3, 3.3], size=1.1)

# A bomb in the middle of a tight bunch.
d = level(53, "easy")
d.bomb("Bomb", 0, 4.5)
d.circle(0, 4.5, 2, 6, turn=0).row(0.5, [-3, 3])

# Wind columns on both sides carry the ball up to the high row.
d = level(54, "easy")
d.wind("Wind Left", -4.5, -3).wind("Wind Right", 4.5, -3)
d.row(5, [-4.5, 4.5]).row(7.5, [-1.5, 1.5, 4.5]).row(2, [-1.5, 1.5])

# Two roped balloons behind slanted walls, thorns on the floor under them: cut a rope and its balloon drops onto the thorns.
d = level(55, "hard")
d.seg("Slant L", -6, 1, -3.2, 3.5).seg("Slant R", 6, 1, 3.2, 3.5)
d.thorn("Thorn L", -4.6, -9.45, 2.4).thorn("Thorn R", 4.6, -9.45, 2.4)
d.rope(-4.6, 3.2).rope(4.6, 3.2)
d.row(6, [0], hits=2).row(3.5, [0], hits=2).row(0, [-4.5, -1.5, 1.5, 4.5]).balloon(0, 8.5, sleep=True)

# Three crates in a row on a shelf above the sling, balloons around them.
d = level(56, "easy")
d.seg("Shelf", -2, 0, 2, 0)
d.crate("Crate 1", -1.2, 0.76).crate("Crate 2", 0, 0.76).crate("Crate 3", 1.2, 0.76)
d.row(4.5, [-3, 0, 3]).row(1.5, [-4.5, 4.5]).balloon(0, 6.5)

# A shutter over the top row: hit the plate on the left wall to slide it away into the right wall.
d = level(57, "medium")
d.shutter("Shutter", 0, 5, 6, 0.4)
d.plate("Plate", -5.6, 1, "Shutter", (9, 5), rot=-90)
d.row(7.2, [-2.4, 0, 2.4], hits=2).row(2.5, [-3.5, 0, 3.5]).row(-1, [3.5])

# Cogs along the middle with balloons between them.
d = level(58, "easy")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.cog("Cog Left", -3.2, 3).cog("Cog Right", 3.2, 3)
d.row(3, [0], size=1.3).row(6, [-3.2, 0, 3.2], size=1.3).row(0, [-1.6, 1.6], size=1.3)

# Dawn: an upturned funnel over the sling spreads the throws to the sides.
d = level(59, "easy", sky="dawn")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.seg("Roof Left", -2.6, 3.2, 0, 5).seg("Roof Right", 0, 5, 2.6, 3.2)
d.row(6.5, [-3, 3]).row(4, [-4.5, 4.5]).row(1, [-3, 0, 3])

# Gates on both sides: the barriers give way to the first touch.
d = level(60, "easy")
d.gate("Gate Left", -4.2, 2).gate("Gate Right", 4.2, 2)
d.row(5, [-4.2, 4.2]).row(7, [-1.5, 1.5]).row(0, [-1.5, 1.5])

# 61-80 ---------------------------------------------------------------------------------------------------

# A multiplier of three right above the sling: three balls spread through a loose cloud.
d = level(61, "easy")
d.multiplier("Multiplier", 0, -4, value=3)
d.row(0, [-3, 3]).row(3, [-4.5, -1.5, 1.5, 4.5]).row(6, [-3, 0, 3])

# Sliding platforms guard the mouth of a room at the top; sleepers wait against its side walls.
d = level(62, "hard")
d.seg("Room Floor Left", -6, 3.5, -1.8, 3.5).seg("Room Floor Right", 1.8, 3.5, 6, 3.5)
d.mover("Guard", 0, 2.2, 2.6, 0.4, axis="x", reach=2.5, speed=2.5)
d.row(5.5, [-3.5, 0, 3.5]).row(7, [-4.4, 4.4], sleep=True).row(7.5, [0])
d.row(0, [-4.5, -1.5, 1.5, 4.5]).row(-3, [-3, 3])

# A gravity zone beside a bomb: the zone pulls the ball sideways into the blast's reach.
d = level(63, "medium")
d.gravity("Zone", -4, -3, 90)
d.bomb("Bomb", 2.5, 4.5)
d.circle(2.5, 4.5, 2, 6, turn=0).balloon(-4.5, 0).balloon(-1.5, 0, hits=2).balloon(-3.35, 5)

# Two-hit balloons under sticky pads: a throw that sticks has to be thrown again.
d = level(64, "hard")
d.sticky("Sticky Left", -3.5, 9.2, 1.6, 0.4).sticky("Sticky Right", 3.5, 9.2, 1.6, 0.4)
d.row(5.5, [-3, 3], hits=2).row(5.5, [0]).row(2.5, [-4.5, -1.5, 1.5, 4.5]).row(-0.5, [-3, 3]).balloon(0, 8, sleep=True)

# A diamond bumper in the middle throws the ball out to the balloons around it.
d = level(65, "easy")
d.ring("Diamond", 0, 4, 1.3, 4, turn=0)
d.row(1, [0]).row(7.2, [0]).row(4, [-3.3, 3.3]).row(7.5, [-3, 3]).row(0.5, [-3, 3])

# A turning bar with two-hit balloons at the ends of its sweep.
d = level(66, "medium")
d.spinner("Spinner", 0, 3.5, seconds=10)
d.row(3.5, [-3.6, 3.6], hits=2).row(7, [-2, 0, 2]).row(0.3, [-1.3, 1.3])

# A killing thorn ceiling over a glass wall: break the glass from below without flying too high.
d = level(67, "hard", sky="storm")
d.thorn("Ceiling", 0, 9.45, 2.5, rot=180, kills=True)
d.breakable("Glass", 0, 4, 6, 0.45, health=2)
d.row(6.5, [-1.5, 1.5]).row(4, [-4.6, 4.6]).row(1.5, [-4.5, -1.5, 1.5, 4.5]).balloon(0, -1.5).balloon(-4.6, 7)

# A plate opens the middle room, a gate the left one; the right one is open but narrow.
d = level(68, "hard")
d.seg("Wall L", -2.2, 1.5, -2.2, 10).seg("Wall R", 2.2, 1.5, 2.2, 10)
d.shutter("Door", 0, 1.5, 4, 0.4)
d.plate("Plate", 5.6, -4, "Door", (0, -14), rot=90)
d.gate("Gate", -4.1, 1.5)
d.seg("Lip R", 2.2, 1.5, 3.6, 1.5)
d.row(4, [-4.1, 0, 4.4]).row(6.8, [-4.1, 0, 4.4]).row(-1.5, [-3.5, 3.5]).balloon(0, 8.6, sleep=True)

# Sunrise and a heart of balloons.
d = level(69, "easy", sky="dawn")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
for x, y in [(0, 1), (-1.4, 2.4), (1.4, 2.4), (-2.8, 3.9), (2.8, 3.9), (-2.8, 5.6), (2.8, 5.6), (-1.4, 6.6), (1.4, 6.6), (0, 5.4)]:
    d.balloon(x, y)

# A funnel feeds a pad that throws the ball back across the top row.
d = level(70, "medium")
d.seg("Funnel Left", -6, 4, -2.4, 1).seg("Funnel Right", 6, 4, 2.4, 1)
d.speed("Pad", 0, 5.5, 0, turn=True)
d.row(6.8, [-4.5, 4.5], size=1.2).row(8.4, [-1.5, 1.5], sleep=True, size=1.2).row(3.8, [-1.5, 1.5], size=1.2).row(-1, [-4, 4], size=1.2)

# Two roped balloons swing over an open floor; the rest hang beside them.
d = level(71, "medium")
d.rope(-2.2, 3.5).rope(2.2, 3.5)
d.row(8.5, [0]).row(4, [-4.2, 0, 4.2]).row(1.5, [-2, 2])

# A grid of glass: every pane takes two hits, the balloons sit in its cells.
d = level(72, "medium")
d.breakable("Pane L", -2.8, 3, 2.4, 0.4, health=2).breakable("Pane R", 2.8, 3, 2.4, 0.4, health=2)
d.breakable("Pane M", 0, 6.5, 2.4, 0.4, health=2)
d.row(4.6, [-2.8, 2.8], size=1.1).row(8, [0], size=1.1).row(1, [-2.8, 0, 2.8], size=1.1).row(4.6, [0], size=1.1)

# A narrow corridor up the middle; the balloons hide in alcoves along its walls.
d = level(73, "hard")
d.seg("Corridor L1", -2, -3, -2, 1.5).seg("Corridor L2", -2, 3.5, -2, 8).seg("Corridor R1", 2, -1, 2, 3.5).seg("Corridor R2", 2, 5.5, 2, 10)
d.row(2.5, [-4]).row(4.5, [4]).row(0, [0], hits=2).row(4, [0], hits=2).row(8.5, [0], sleep=True).row(-1, [-4.5, 4.5]).row(6, [-4]).balloon(4.2, 8, sleep=True)

# Springs in the two lower corners kick the ball up the sides.
d = level(74, "easy")
d.spring("Spring Left", -5.2, -9.45, -15).spring("Spring Right", 5.2, -9.45, 15)
d.row(0, [-4.5, 4.5], size=1.1).row(3.5, [-4.5, 4.5], size=1.1).row(7, [-2.5, 2.5], size=1.1).balloon(0, 4, size=1.1)

# A gravity zone in the top right pulls the ball down-left onto a stack of sleepers.
d = level(75, "medium")
d.gravity("Zone", 3.8, 6.5, -45)
d.row(1, [-4.6, -2.6]).row(3, [-3.6], sleep=True).row(5, [-4.6], sleep=True).row(2.5, [1, 4]).balloon(0.5, 6, hits=2)

# A five-pointed star.
d = level(76, "easy")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.circle(0, 3.5, 3.6, 5, turn=90, size=1.2).circle(0, 3.5, 1.5, 5, turn=-90, size=1.2)

# A tower of crates on the right, one crate on the left, and a cloud of balloons.
d = level(77, "easy")
d.crate("Crate 1", 4.5, -9.4).crate("Crate 2", 4.5, -8.3).crate("Crate 3", 4.5, -7.2).crate("Crate 4", -4.5, -9.4)
d.row(2, [-3, 3], size=1.2).row(5, [-4, -1.5, 1.5, 4], size=1.2).balloon(0, 7.5, size=1.2)

# Two-hit balloons round a bomb, in an easy open sky.
d = level(78, "easy")
d.bomb("Bomb", 0, 5, radius=2.6)
d.row(5, [-2, 2], hits=2).row(7, [0], hits=2).row(2, [-3, 0, 3])

# Cogs in the corners and a wind column lifting the ball to the top.
d = level(79, "medium", sky="lagoon")
d.cog("Cog Left", -4.4, 7.4).cog("Cog Right", 4.4, 7.4)
d.wind("Wind", 0, -1)
d.row(4, [-2, 2]).row(7.5, [-2.0, 2.0]).row(1.5, [-4.7, 4.7]).balloon(0, 8.5, sleep=True)

# Chambers floored with thorns, sleepers above them: a woken sleeper falls onto the thorns and pops.
d = level(80, "hard")
d.seg("Pillar L", -2.5, -2, -2.5, 7).seg("Pillar R", 2.5, -2, 2.5, 7)
d.thorn("Thorn L", -4.3, -2.1, 3.2).thorn("Thorn R", 4.3, -2.1, 3.2)
d.seg("Floor L", -6, -2.6, -2.5, -2.6).seg("Floor R", 2.5, -2.6, 6, -2.6)
d.row(1, [-4.3, 4.3]).row(4, [-4.3, 4.3]).row(7.5, [-4.3, 4.3], sleep=True).row(2, [0]).row(5.5, [0]).balloon(0, 8.5)

# 81-105 --------------------------------------------------------------------------------------------------

# A ring with a turning bar inside it; the way in is at the bottom.
d = level(81, "hard")
d.ring("Ring", 0, 4.5, 3.6, 8, gap_at=270, turn=22.5)
d.spinner("Spinner", 0, 4.5, seconds=5)
d.circle(0, 4.5, 2.4, 4, turn=45).row(0, [-4.5, -1.5, 1.5, 4.5]).balloon(0, 8.8, sleep=True)

# A night spiral.
d = level(82, "easy", sky="night")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
for i in range(9):
    a = 90 + i * 50
    r = 2 + i * 0.3
    d.balloon(r * __import__("math").cos(__import__("math").radians(a)), 3.5 + r * __import__("math").sin(__import__("math").radians(a)), size=1.3)

# Openings low in both side walls lose the ball; a multiplier gives it company.
d = level(83, "hard", frame=False)
d.frame(left=False, right=False)
d.wall("Left", -8, 3.25, 4, 22.5).wall("Left Low", -8, -12, 4, 5)
d.wall("Right", 8, 3.25, 4, 22.5).wall("Right Low", 8, -12, 4, 5)
d.multiplier("Multiplier", 0, 0, value=2)
d.row(3.5, [-3, 0, 3], hits=2).row(6.5, [-4.5, -1.5, 1.5, 4.5]).row(-3, [-4.6, 4.6]).balloon(0, 8.7, sleep=True)

# Two plates, two shutters: each plate clears one side.
d = level(84, "medium")
d.shutter("Shutter Left", -3.5, 4, 4.4, 0.4).shutter("Shutter Right", 3.5, 4, 4.4, 0.4)
d.plate("Plate Left", -3.5, 3.55, "Shutter Left", (-3.5, 9.7), rot=180)
d.plate("Plate Right", 3.5, 3.55, "Shutter Right", (3.5, 9.7), rot=180)
d.row(6.5, [-4.4, -2.4, 2.4, 4.4], size=1.3).row(1, [-3, 0, 3], size=1.3).balloon(0, 6, size=1.3)

# Three-hit balloons on sticky ground: when the ball sticks, throw again.
d = level(85, "hard")
d.sticky("Sticky Floor Left", -4.2, -9.75, 3.6, 0.5).sticky("Sticky Floor Right", 4.2, -9.75, 3.6, 0.5)
d.row(5, [-2.5, 2.5], hits=3).row(2, [-4.5, 0, 4.5]).row(7.5, [-1.2, 1.2]).balloon(0, -1).balloon(4.5, 8.6, sleep=True)

# Two square rooms on the side walls, each open towards the middle.
d = level(86, "medium")
d.ring("Room L", -4.2, 2, 2.2, 4, gap_at=0, turn=45).ring("Room R", 4.2, 2, 2.2, 4, gap_at=180, turn=45)
d.row(2, [-2.8, 2.8], size=1.35).row(7.3, [0], size=1.35).row(3, [0], size=1.35).row(0, [-1.6, 1.6], size=1.35).row(6.2, [-2.6, 2.6], size=1.35).balloon(4.2, 8.6, sleep=True)

# Gates into side rooms with thorns under their ceilings.
d = level(87, "hard")
d.seg("Room L Wall", -2.6, 2, -2.6, 10).seg("Room R Wall", 2.6, 2, 2.6, 10)
d.gate("Gate L", -4.3, 2).gate("Gate R", 4.3, 2)
d.thorn("Thorn L", -4.6, 9.45, 1.6, rot=180).thorn("Thorn R", 4.6, 9.45, 1.6, rot=180)
d.row(4.5, [-4.3, 4.3]).row(6.8, [-4.3, 4.3]).row(4, [0]).row(7, [0]).row(5.5, [-1.2, 1.2]).row(0, [-3.5, 3.5]).balloon(0, -2.5).balloon(0, 8.8, sleep=True)

# A golden afternoon: a wide smile.
d = level(88, "easy", sky="gold")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.arc(0, 5, 4, 7, 200, 340).row(6.5, [-2, 2])

# A roped balloon behind a glass wall that takes two hits.
d = level(89, "hard")
d.seg("Cell L", -2.4, 3, -2.4, 10).seg("Cell R", 2.4, 3, 2.4, 10)
d.breakable("Cell Glass", 0, 3, 4.3, 0.4, health=2)
d.rope(0, 3.2)
d.row(5, [-4.3, 4.3]).row(8, [-4.3, 4.3], sleep=True).row(1, [-3.5, 0, 3.5]).row(-2, [-2, 2])

# Everything that hurts: killing thorns, a bomb to help, sticky pads to stop.
d = level(90, "hard", sky="storm")
d.thorn("Thorn Left", -4.5, -9.45, 2.5, kills=True).thorn("Thorn Right", 4.5, -9.45, 2.5, kills=True)
d.sticky("Sticky Top", 0, 9.6, 3, 0.4)
d.bomb("Bomb", 0, 4.5)
d.circle(0, 4.5, 2, 5, turn=90).row(1, [-4.5, 4.5]).row(6.5, [-4.5, 4.5]).balloon(0, 0).balloon(3.8, 8.4, sleep=True)

# Wind and springs: a spring in the middle, wind columns blowing inwards at the top.
d = level(91, "medium")
d.spring("Spring", 0, -1)
d.wind("Wind Left", -4.5, 6, -90).wind("Wind Right", 4.5, 6, 90)
d.row(2.5, [-3.6, 3.6]).row(6, [-1.2, 1.2]).row(8.5, [0], sleep=True).row(-3.5, [-4.8, 4.8])

# A bank of glass across the middle: one hit opens each half.
d = level(92, "medium", sky="lagoon")
d.breakable("Glass L", -3, 4.5, 5.6, 0.4, health=1).breakable("Glass R", 3, 4.5, 5.6, 0.4, health=1)
d.row(2.5, [-3, 0, 3], size=1.1).row(6.5, [-3, 3], size=1.1).balloon(0, 7.5, size=1.1).row(0, [-4.5, 0, 4.5], size=1.1)

# Sliding platforms stacked up the middle, balloons between their strokes.
d = level(93, "medium")
d.mover("Slider Low", 0, 0, 2.4, 0.4, reach=3, speed=2).mover("Slider High", 0, 5, 2.4, 0.4, reach=3, speed=3)
d.row(2.5, [-3.5, 0, 3.5]).row(7.5, [-3.5, 0, 3.5]).row(-3, [-2, 2])

# A gravity zone turned up at each side, balloons along the ceiling.
d = level(94, "medium")
d.gravity("Zone Left", -4.3, -4, 180).gravity("Zone Right", 4.3, -4, 180)
d.row(8.2, [-4.4, -1.5, 1.5, 4.4], size=1.2).row(5, [-3, 0, 3], size=1.2).balloon(0, 1.5, sleep=True, size=1.2)

# Rotators in a row across the middle: the ball squeezes between them.
d = level(95, "medium")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.cog("Cog 1", -4, 3.5).cog("Cog 2", 0, 3.5).cog("Cog 3", 4, 3.5)
d.row(6.5, [-4, -2, 0, 2, 4], size=1.15).row(1, [-2, 2], size=1.15).balloon(0, 8.6, sleep=True)

# A tilted shelf over the balloons, a pile of crates in the corner below.
d = level(96, "medium")
d.seg("Shelf", -5.9, 6.5, -1, 5)
d.crate("Crate 1", -4.5, -9.4).crate("Crate 2", -3.4, -9.4).crate("Crate 3", -4, -8.3)
d.row(3.5, [-4.5, -2, 0.5], size=1.15).row(7, [2.5, 4.5], size=1.15).row(0.5, [2.5, 4.5], size=1.15).balloon(-1.5, 0, size=1.15)

# A rope, a multiplier and a bomb: the copies spread to cut, blast and pop.
d = level(97, "medium")
d.multiplier("Multiplier", 0, -3.5, value=2)
d.bomb("Bomb", -3, 5, radius=2.4)
d.rope(3, 3)
d.circle(-3, 5, 1.6, 4, turn=0).row(0.5, [-4.7, 4.7], sleep=True).balloon(0, 8.2, hits=2)

# A maze of slanted walls and a killing thorn at its heart.
d = level(98, "hard")
d.seg("Maze 1", -6, 1, -2, 2.5).seg("Maze 2", 6, 4, 2, 5.5).seg("Maze 3", -6, 7, -2.5, 8)
d.thorn("Heart", 0, 3.8, 1.2, kills=True)
d.row(0, [-4.5, 0, 4.5]).row(3.5, [-4.5, 3.8]).row(6.5, [-4.2, 0, 4.5]).row(8.7, [1.5]).balloon(4.2, 8.7, sleep=True)

# A speed-up pad in the middle of a ring: each pass makes the ball faster.
d = level(99, "medium")
d.speed("Pad", 0, 3.5)
d.circle(0, 3.5, 2.8, 8, turn=0, size=1.3).balloon(0, 8.4, size=1.3)

# One hundred: a golden sky and the number written in balloons.
d = level(100, "easy", sky="gold")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.row(2.5, [-4.4], size=1.25).row(4.5, [-4.4], size=1.25).row(6.5, [-4.4], size=1.25)
for cx in (-0.9, 3.3):
    for i in range(6):
        a = __import__("math").radians(90 + 60 * i)
        d.balloon(cx + 1.1 * __import__("math").cos(a), 4.5 + 2 * __import__("math").sin(a), size=1.25)

# The last hard one: a ring with a glass door, thorns at the sides and sleepers above.
d = level(101, "hard", sky="dusk")
d.ring("Ring", 0, 4.5, 3, 6, gap_at=270, turn=0)
d.breakable("Door", 0, 1.9, 2.8, 0.4, health=2)
d.thorn("Side Left", -5.45, 0, 3, rot=-90, kills=True).thorn("Side Right", 5.45, 0, 3, rot=90, kills=True)
d.circle(0, 4.5, 1.4, 4, turn=90).row(8.6, [-1.5, 1.5], sleep=True).row(-1.5, [-3, 0, 3]).row(5, [-4.9, 4.9])

# A lagoon and rows of bubbles.
d = level(102, "easy", sky="lagoon")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.row(6.5, [-4, -1.3, 1.3, 4]).row(4, [-2.6, 0, 2.6]).row(1.5, [-1.3, 1.3])

# Springs under a row of balloons, the left one taking two hits.
d = level(103, "easy")
d.spring("Spring Left", -3, -9.45).spring("Spring Right", 3, -9.45)
d.balloon(-3, 4, hits=2, size=1.25).row(4, [0, 3], size=1.25).row(6.5, [0], size=1.25).row(1.5, [0], size=1.25).row(6.5, [-3, 3], size=1.25)

# Gates, a plate and a spinner together.
d = level(104, "medium")
d.gate("Gate", 0, 1)
d.shutter("Shutter", 3.5, 6, 4.4, 0.4)
d.plate("Plate", -5.6, 4, "Shutter", (3.5, 9.7), rot=-90)
d.spinner("Spinner", -3, 6.5, seconds=6)
d.row(7.8, [2.5, 4.5], size=1.1).row(3.5, [0, 4], size=1.1).row(-1.5, [-3, 3], size=1.1).balloon(-3, 3, size=1.1)

# The end of the road: a sunset and a wide ring to pop on the way out.
d = level(105, "easy", sky="sunset")
d.seg("Bevel Left", -6, -6.5, -3.5, -10).seg("Bevel Right", 6, -6.5, 3.5, -10)
d.circle(0, 3.5, 2.6, 10, turn=90, size=1.2)
