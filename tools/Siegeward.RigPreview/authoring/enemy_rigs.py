#!/usr/bin/env python3
"""Writes the enemy rigs (assets/art/rigs/enemy_*.rig.json) from key poses.

Poses name local bone rotations in degrees. Conventions for these left-facing rigs: torso and head
lean forward with +; arms and thighs swing forward with -; knees bend with +; elbows bend with -.
Feet are given as a world angle (0 flat) and hips are lowered so the lower foot stands on the
ground, so the walk and the attacks keep their feet planted. Run from the repository root.
"""
import json, math, os

OUT = os.path.join("src", "Siegeward.Game", "assets", "art", "rigs")

KINDS = {
    "zombie":  dict(s=0.94, wide=1.0, controller="enemy_walker"),
    "archer":  dict(s=0.94, wide=0.9, controller="enemy_archer"),
    "axe":     dict(s=0.98, wide=1.1, controller="enemy_axe"),
    "great":   dict(s=1.22, wide=1.45, controller="enemy_walker"),
    "armored": dict(s=1.1, wide=1.1, controller="enemy_walker"),
    "boss":    dict(s=1.65, wide=1.5, controller="enemy_boss"),
}

def r(v):
    return round(v, 4)

class Rig:
    def __init__(self, kind, p):
        s = p["s"]
        self.kind, self.s, self.p = kind, s, p
        self.thigh, self.shin, self.ankle = 0.36 * s, 0.35 * s, 0.07 * s
        self.hip = self.thigh + self.shin + self.ankle
        self.bones = []
        self.setup = {}
        def bone(name, parent, x=0.0, y=0.0, rot=0.0):
            b = {"name": name}
            if parent:
                b["parent"] = parent
            if x: b["x"] = r(x)
            if y: b["y"] = r(y)
            if rot: b["rotation"] = r(rot)
            self.bones.append(b)
            self.setup[name] = (x, y, rot)
        shoulder = (-0.02 * s, 0.45 * s)
        bone("root", None)
        bone("hips", "root", 0, self.hip)
        bone("torso", "hips")
        bone("head", "torso", -0.05 * s, 0.49 * s)
        arm_parent = "torso"
        if kind == "archer":
            # The bow bone the game turns towards its aim; both arms hang from it.
            bone("vector", "torso", shoulder[0], shoulder[1])
            arm_parent, shoulder = "vector", (0, 0)
        for side, dx in (("back", 0.03 * s), ("front", 0.0)):
            bone("arm_%s_upper" % side, arm_parent, shoulder[0] + dx, shoulder[1])
            bone("arm_%s_lower" % side, "arm_%s_upper" % side, 0, -0.27 * s)
            bone("hand_%s" % side, "arm_%s_lower" % side, 0, -0.29 * s)
        for side, dx in (("back", 0.035 * s), ("front", -0.015 * s)):
            bone("leg_%s_upper" % side, "hips", dx, 0)
            bone("leg_%s_lower" % side, "leg_%s_upper" % side, 0, -self.thigh)
            bone("foot_%s" % side, "leg_%s_lower" % side, 0, -self.shin)
        if kind == "archer":
            bone("arrow", "vector", -0.4, 0.0, 180)
        if kind == "axe":
            bone("axe_back", "torso", 0.12 * s, 0.3 * s, -35)
        if kind == "boss":
            bone("projectile_point", "root", -1.25, 0.45)

    # ------------------------------------------------------------ art
    def art(self):
        k = self.kind
        att, slots = {}, []
        def a(name, sprite, **kw):
            att[name] = dict({"sprite": "enemies/" + sprite}, **kw)
        for part in ("head", "torso", "arm_upper", "arm_lower", "leg_upper", "leg_lower", "foot"):
            a(part, "%s_%s" % (k, part))
        back = "#b4bcb4"
        weapon = None
        if k == "archer":
            a("bow", "bow", rotation=90)
            weapon = "bow"
        elif k == "axe":
            a("axe", "axe", rotation=90)
            a("axe_on_back", "axe")
            weapon = "axe"
        elif k == "armored":
            a("sword", "sword", rotation=90)
            weapon = "sword"
        elif k == "boss":
            a("club", "boss_club", rotation=90)
            weapon = "club"
        if k == "axe":
            slots.append({"name": "axe_back", "bone": "axe_back", "attachment": "axe_on_back"})
        slots += [
            {"name": "arm_back_upper", "bone": "arm_back_upper", "attachment": "arm_upper", "color": back},
            {"name": "arm_back_lower", "bone": "arm_back_lower", "attachment": "arm_lower", "color": back},
            {"name": "leg_back_upper", "bone": "leg_back_upper", "attachment": "leg_upper", "color": back},
            {"name": "leg_back_lower", "bone": "leg_back_lower", "attachment": "leg_lower", "color": back},
            {"name": "foot_back", "bone": "foot_back", "attachment": "foot", "color": back},
            {"name": "leg_front_upper", "bone": "leg_front_upper", "attachment": "leg_upper"},
            {"name": "leg_front_lower", "bone": "leg_front_lower", "attachment": "leg_lower"},
            {"name": "foot_front", "bone": "foot_front", "attachment": "foot"},
            {"name": "torso", "bone": "torso", "attachment": "torso"},
            {"name": "head", "bone": "head", "attachment": "head"},
            {"name": "arm_front_upper", "bone": "arm_front_upper", "attachment": "arm_upper"},
        ]
        if weapon:
            # The fist closes over the grip: weapon between upper and lower arm.
            slots.append({"name": "weapon", "bone": "hand_front", "attachment": None if k == "axe" else weapon})
        slots.append({"name": "arm_front_lower", "bone": "arm_front_lower", "attachment": "arm_lower"})
        return att, slots

    # ------------------------------------------------------------ poses → tracks
    def leg_drop(self, thigh, knee, footw=0.0):
        """How far below the hip the lowest point of the sole (heel or toe) is for a leg pose."""
        a = math.radians(thigh)
        b = math.radians(thigh + knee)
        ankle = self.thigh * math.cos(a) + self.shin * math.cos(b)
        c = math.radians(footw)
        low = max(-(x * math.sin(c) + y * math.cos(c)) for x, y in ((-0.18 * self.s, -self.ankle), (0.08 * self.s, -self.ankle)))
        return ankle + low

    def solve(self, pose, ground=True):
        """Fills feet (from world angles) and the hip height (lower foot on the ground)."""
        out = dict(pose)
        for side in ("front", "back"):
            th = pose.get("leg_%s_upper" % side, 0)
            kn = pose.get("leg_%s_lower" % side, 0)
            fw = pose.pop("footw_%s" % side, None) if "footw_%s" % side in pose else None
            out.pop("footw_%s" % side, None)
            if fw is None:
                fw = pose.get("_footw_%s" % side, 0)
            out["foot_%s" % side] = fw - th - kn
            out["_fw_%s" % side] = fw
        fwf, fwb = out.pop("_fw_front"), out.pop("_fw_back")
        if ground and "hips_y" not in out:
            drop = max(self.leg_drop(out.get("leg_front_upper", 0), out.get("leg_front_lower", 0), fwf),
                       self.leg_drop(out.get("leg_back_upper", 0), out.get("leg_back_lower", 0), fwb))
            out["hips_y"] = drop
        return out

    def clip(self, name, length, keys, loop=False, events=None, ground=True, attachments=None):
        """keys: list of (time, pose dict). Every bone named in any key is keyed at every key time."""
        solved = [(t, self.solve(dict(p), ground)) for t, p in keys]
        names = []
        for _, p in solved:
            for n in p:
                if n not in names:
                    names.append(n)
        bones = {}
        for n in names:
            if n in ("hips_y", "hips_x", "root_y", "root_x"):
                continue
            bones.setdefault(n, {})["rotation"] = [{"time": r(t), "value": r(p.get(n, self.setup.get(n, (0, 0, 0))[2]))} for t, p in solved]
        if any("hips_y" in p or "hips_x" in p for _, p in solved):
            bones.setdefault("hips", {})["position"] = [
                {"time": r(t), "x": r(p.get("hips_x", 0)), "y": r(p.get("hips_y", self.hip))} for t, p in solved]
        if any("root_y" in p or "root_x" in p for _, p in solved):
            bones.setdefault("root", {})["position"] = [
                {"time": r(t), "x": r(p.get("root_x", 0)), "y": r(p.get("root_y", 0))} for t, p in solved]
        c = {"name": name, "length": r(length)}
        if loop:
            c["loop"] = True
        c["bones"] = bones
        if attachments:
            c["attachments"] = attachments
        if events:
            c["events"] = [{"time": r(t), "name": n} for t, n in events]
        return c

def merge(*ps):
    out = {}
    for p in ps:
        out.update(p)
    return out

def lerp_pose(a, b, t):
    keys = set(a) | set(b)
    return {k: a.get(k, b.get(k, 0)) + (b.get(k, a.get(k, 0)) - a.get(k, b.get(k, 0))) * t for k in keys}

# Leg cycle for the shamble: (phase, thigh, knee, foot world angle).
STEP = [(0.0, -24, 6, -8), (0.25, -4, 10, 0), (0.5, 20, 16, 14), (0.62, 10, 52, 28), (0.8, -16, 40, 6), (1.0, -24, 6, -8)]
# The dragged leg barely lifts: its toes scrape forward.
DRAG = [(0.0, -18, 6, -4), (0.25, -2, 8, 0), (0.5, 18, 12, 16), (0.65, 10, 26, 34), (0.85, -10, 18, 12), (1.0, -18, 6, -4)]

def cycle(table, u):
    u %= 1.0
    for (t0, *a), (t1, *b) in zip(table, table[1:]):
        if t0 <= u <= t1:
            k = (u - t0) / (t1 - t0)
            # Smooth in-between.
            k = k * k * (3 - 2 * k)
            return [x + (y - x) * k for x, y in zip(a, b)]
    return table[0][1:]

def walk_keys(upper, arms, n=16, length=1.0, front=STEP, back=DRAG):
    """upper(u) and arms(u) give torso/head/arm rotations at cycle phase u."""
    keys = []
    for i in range(n + 1):
        u = i / n
        ft, fk, ff = cycle(front, u)
        bt, bk, bf = cycle(back, u + 0.5)
        p = {"leg_front_upper": ft, "leg_front_lower": fk, "footw_front": ff,
             "leg_back_upper": bt, "leg_back_lower": bk, "footw_back": bf}
        p.update(upper(u))
        p.update(arms(u))
        keys.append((u * length, p))
    return keys

S = math.sin
TAU = 2 * math.pi

def zombie_arms(u=0, amp=6):
    return {"arm_front_upper": -96 + amp * S(TAU * u), "arm_front_lower": 12 + 4 * S(TAU * u + 1),
            "arm_back_upper": -88 - amp * S(TAU * u), "arm_back_lower": 16 - 4 * S(TAU * u + 1)}

def hang_arms(u=0, amp=14, base=-6):
    return {"arm_front_upper": base - amp * S(TAU * u), "arm_front_lower": -14 - 6 * S(TAU * u),
            "arm_back_upper": base + amp * S(TAU * u), "arm_back_lower": -16 + 6 * S(TAU * u)}

def build(kind):
    p = KINDS[kind]
    rig = Rig(kind, p)
    s = p["s"]
    lean = {"zombie": 16, "archer": 8, "axe": 12, "great": 10, "armored": 8, "boss": 10}[kind]
    stand_legs = {"leg_front_upper": -8, "leg_front_lower": 10, "leg_back_upper": 6, "leg_back_lower": 8}

    # Arms at rest and while walking, per kind.
    if kind == "zombie":
        arms = lambda u: zombie_arms(u)
    elif kind == "archer":
        arms = lambda u: {"arm_front_upper": -28 - 6 * S(TAU * u), "arm_front_lower": -38, "hand_front": -32,
                          "arm_back_upper": 4 + 14 * S(TAU * u), "arm_back_lower": -14 + 6 * S(TAU * u)}
    elif kind == "axe":
        arms = lambda u: hang_arms(u)
    elif kind == "great":
        arms = lambda u: hang_arms(u, amp=10, base=-4) | {"arm_front_lower": -8 - 6 * S(TAU * u)}
    elif kind == "armored":
        arms = lambda u: {"arm_front_upper": -30 - 6 * S(TAU * u), "arm_front_lower": -50,
                          "arm_back_upper": -80 + 6 * S(TAU * u), "arm_back_lower": 14}
    else:
        arms = lambda u: {"arm_front_upper": -12 - 5 * S(TAU * u), "arm_front_lower": -40,
                          "arm_back_upper": 8 + 8 * S(TAU * u), "arm_back_lower": -20}
    axe_arms = lambda u: {"arm_front_upper": -26 - 6 * S(TAU * u), "arm_front_lower": -56,
                          "arm_back_upper": 8 + 12 * S(TAU * u), "arm_back_lower": -18 + 6 * S(TAU * u)}

    def upper(u, lean=lean):
        return {"torso": lean + 3 * S(TAU * u * 2), "head": 6 + 5 * S(TAU * u * 2 + 1.2)}

    stance = merge(stand_legs, upper(0), arms(0))

    def idle_keys(arms_fn):
        ks = []
        for i in range(9):
            u = i / 8
            ks.append((u * 2.0, merge(stand_legs, {"torso": lean + 3 * S(TAU * u), "head": 6 + 7 * S(TAU * u + 0.8),
                                                    "leg_front_lower": 10 + 3 * S(TAU * u), "leg_back_lower": 8 + 3 * S(TAU * u)},
                                      arms_fn(u * 0.35))))
        return ks

    # One cycle moves the planted foot about one stride; these lengths make the feet keep pace with
    # the kind's walking speed (design data) when "speed" is 1.
    walk_len = {"zombie": 1.0, "archer": 0.95, "axe": 0.95, "great": 1.7, "armored": 1.8, "boss": 2.4}[kind]
    clips = []
    clips.append(rig.clip("idle", 2.0, idle_keys(arms), loop=True))
    clips.append(rig.clip("walk", walk_len, walk_keys(upper, arms, length=walk_len), loop=True))

    def strike(wind, hit, length, hit_t, ev=("GiveDamage",), extra=None):
        ks = [(0.0, stance),
              (hit_t * 0.55, merge(stance, wind)),
              (hit_t * 0.85, merge(stance, lerp_pose(wind, hit, 0.6))),
              (hit_t, merge(stance, hit)),
              (hit_t + (length - hit_t) * 0.4, merge(stance, lerp_pose(hit, {}, 0.0), hit)),
              (length, stance)]
        return rig.clip("attack", length, ks, events=[(hit_t, e) for e in ev])

    crouch = {"leg_front_upper": -22, "leg_front_lower": 30, "leg_back_upper": 14, "leg_back_lower": 26, "footw_front": 0, "footw_back": 4}
    if kind in ("zombie", "great"):
        wind = {"torso": -2, "head": -10, "arm_front_upper": -168, "arm_front_lower": -30, "arm_back_upper": -158, "arm_back_lower": -35,
                "leg_front_upper": -4, "leg_front_lower": 6, "leg_back_upper": 10, "leg_back_lower": 6}
        hit = merge(crouch, {"torso": 34, "head": 16, "arm_front_upper": -62, "arm_front_lower": 4, "arm_back_upper": -56, "arm_back_lower": 2})
        clips.append(strike(wind, hit, 0.8 if kind == "zombie" else 1.0, 0.42 if kind == "zombie" else 0.55))
    elif kind == "archer":
        # A swipe with the bow.
        wind = {"torso": -4, "head": -6, "arm_front_upper": -150, "arm_front_lower": -40, "arm_back_upper": 30}
        hit = merge(crouch, {"torso": 28, "head": 12, "arm_front_upper": -60, "arm_front_lower": -10, "arm_back_upper": 10})
        clips.append(strike(wind, hit, 0.8, 0.42))
    else:
        # Overhead chop with the weapon (axe, sword, club).
        wind = {"torso": -6, "head": -8, "arm_front_upper": -172, "arm_front_lower": -70, "hand_front": 20,
                "arm_back_upper": -130, "arm_back_lower": -40,
                "leg_front_upper": -4, "leg_front_lower": 6, "leg_back_upper": 10, "leg_back_lower": 6}
        hit = merge(crouch, {"torso": 30, "head": 12, "arm_front_upper": -55, "arm_front_lower": -10, "hand_front": 80 if kind == "boss" else 55,
                             "arm_back_upper": -60, "arm_back_lower": -10})
        length, hit_t = {"axe": (0.85, 0.45), "armored": (0.9, 0.5), "boss": (1.3, 0.7)}[kind]
        ev = ("GiveDamage", "Shoot") if kind == "boss" else ("GiveDamage",)
        if kind == "axe":
            # Before it has its axe the thrower claws like a plain zombie.
            zwind = {"torso": -2, "head": -10, "arm_front_upper": -168, "arm_front_lower": -30, "arm_back_upper": -158, "arm_back_lower": -35}
            zhit = merge(crouch, {"torso": 34, "head": 16, "arm_front_upper": -62, "arm_front_lower": 4, "arm_back_upper": -56, "arm_back_lower": 2})
            clips.append(strike(zwind, zhit, 0.8, 0.42))
            stance_axe = merge(stand_legs, upper(0), axe_arms(0))
            stance_saved = stance
            stance = stance_axe
            c = strike(wind, hit, length, hit_t, ev)
            c["name"] = "attack_axe"
            stance = stance_saved
            clips.append(c)
        else:
            clips.append(strike(wind, hit, length, hit_t, ev))

    # Flinch: knocked back, arms thrown up.
    def hit_clip(name, base):
        return rig.clip(name, 0.35, [
            (0.0, base),
            (0.06, merge(base, {"torso": lean - 24, "head": -22, "arm_front_upper": base.get("arm_front_upper", 0) - 30,
                                "arm_front_lower": base.get("arm_front_lower", 0) - 20,
                                "arm_back_upper": base.get("arm_back_upper", 0) - 25, "hips_x": 0.07 * s,
                                "leg_front_upper": -14, "leg_front_lower": 16})),
            (0.16, merge(base, {"torso": lean - 12, "head": -8, "hips_x": 0.05 * s})),
            (0.35, merge(base, {"hips_x": 0}))])
    clips.append(hit_clip("hit", stance))

    # Death: knocked back, knees give, falls on its back and stays (lies from x = 0 to the right).
    # The back of the torso picture, which the corpse lies on.
    back = 0.235 * s * p["wide"]
    def death_clip(name, base):
        lying = {"torso": 0, "head": 6, "arm_front_upper": -166, "arm_front_lower": -6, "arm_back_upper": -178, "arm_back_lower": 0,
                 "leg_front_upper": -14, "leg_front_lower": 20, "leg_back_upper": -4, "leg_back_lower": 10, "footw_front": 8, "footw_back": 0,
                 "hips_y": rig.hip, "hand_front": -100 if kind == "axe" else 80}
        if kind == "axe":
            # The axe on its back lies flat under the corpse.
            lying["axe_back"] = 0
        return rig.clip(name, 1.1, [
            (0.0, merge(base, {"root_y": 0})),
            (0.18, merge(base, {"torso": lean - 18, "head": -22, "arm_front_upper": -140, "arm_back_upper": -120, "leg_front_lower": 24, "leg_back_lower": 20, "root_y": 0, "root_rot": 0})),
            (0.45, merge(lying, {"torso": -6, "head": -20, "root_rot": -48, "root_y": 0.02, "leg_front_lower": 30})),
            (0.62, merge(lying, {"root_rot": -93, "root_y": back - 0.01})),
            (0.74, merge(lying, {"root_rot": -86, "root_y": back + 0.04 * s, "head": 12, "arm_front_upper": -150})),
            (0.9, merge(lying, {"root_rot": -90, "root_y": back})),
            (1.1, merge(lying, {"root_rot": -90, "root_y": back, "head": 2}))], ground=False)
    clips.append(death_clip("death", stance))

    # Dangling in the skull's hand: limp legs that kick, arms flailing up.
    def dangle(u):
        return {"torso": 2 * S(TAU * u), "head": -12 + 4 * S(TAU * u),
                "arm_front_upper": -150 + 22 * S(TAU * u), "arm_front_lower": -20 + 10 * S(TAU * u),
                "arm_back_upper": -135 - 22 * S(TAU * u), "arm_back_lower": -25,
                "leg_front_upper": -14 + 16 * S(TAU * u), "leg_front_lower": 22 + 12 * S(TAU * u), "footw_front": 40,
                "leg_back_upper": 8 - 16 * S(TAU * u), "leg_back_lower": 18 - 10 * S(TAU * u), "footw_back": 45, "hips_y": rig.hip}
    clips.append(rig.clip("grab", 0.9, [(i * 0.9 / 8, dangle(i / 8)) for i in range(9)], loop=True, ground=False))
    land = merge(crouch, {"torso": lean + 18, "head": 10, "arm_front_upper": -70, "arm_back_upper": -50, "leg_front_lower": 44, "leg_back_lower": 40,
                          "leg_front_upper": -30})
    clips.append(rig.clip("release", 0.7, [
        (0.0, merge(dangle(0), {"hips_y": rig.hip})),
        (0.18, merge(stance, {"torso": 0, "arm_front_upper": -160, "arm_back_upper": -150, "footw_front": 30, "footw_back": 30, "hips_y": rig.hip})),
        (0.32, land),
        (0.7, stance)], events=[(0.6, "Move")]))

    ctl_states = ["idle", "walk", "attack", "hit", "death", "grab", "release"]
    if kind == "archer":
        # Shot: raise the bow, nock (PullTheArrow), draw, loose (LaunchProjectile), lower.
        aim = {"torso": 0, "head": 2, "leg_front_upper": -16, "leg_front_lower": 10, "leg_back_upper": 14, "leg_back_lower": 8,
               "arm_front_upper": -90, "arm_front_lower": -4, "hand_front": 0}
        nock = merge(aim, {"arm_back_upper": -72, "arm_back_lower": -20})
        drawn = merge(aim, {"arm_back_upper": 80, "arm_back_lower": -170, "head": 4})
        c = rig.clip("shoot", 1.0, [(0.0, stance), (0.2, nock), (0.3, nock), (0.62, drawn), (0.7, drawn),
                                    (0.76, merge(drawn, {"arm_back_upper": 95, "arm_back_lower": -140, "torso": -3})),
                                    (1.0, stance)],
                     events=[(0.3, "PullTheArrow"), (0.7, "LaunchProjectile")])
        # The arrow bone rides on the string hand.
        c["bones"]["arrow"] = {"position": [
            {"time": 0.0, "x": -0.47 * s, "y": 0.0}, {"time": 0.3, "x": -0.47 * s, "y": 0.0},
            {"time": 0.62, "x": -0.12 * s, "y": 0.0}, {"time": 1.0, "x": -0.12 * s, "y": 0.0}]}
        for k in c["bones"]["arrow"]["position"]:
            k["x"] = r(k["x"])
        clips.append(c)
        ctl_states.append("shoot")
    if kind == "axe":
        # Reaches over its shoulder, pulls the axe from its back, brandishes it.
        axe_stance = merge(stand_legs, upper(0), axe_arms(0))
        reach = merge(stance, {"torso": lean - 4, "head": -6, "arm_front_upper": -175, "arm_front_lower": 70, "hand_front": 30})
        clips.append(rig.clip("take_axe", 1.0, [
            (0.0, stance), (0.3, reach), (0.42, merge(reach, {"arm_front_lower": 50})),
            (0.62, merge(axe_stance, {"torso": lean - 10, "head": -14, "arm_front_upper": -140, "arm_front_lower": -40, "hand_front": 0})),
            (0.75, merge(axe_stance, {"torso": lean - 8, "head": -12, "arm_front_upper": -130, "arm_front_lower": -30})),
            (1.0, axe_stance)],
            attachments={"axe_back": [{"time": 0, "name": "axe_on_back"}, {"time": 0.4, "name": None}],
                         "weapon": [{"time": 0, "name": None}, {"time": 0.4, "name": "axe"}]},
            events=[(0.7, "AxeTaken")]))
        with_axe = {"axe_back": [{"time": 0, "name": None}], "weapon": [{"time": 0, "name": "axe"}]}
        clips.append(rig.clip("idle_axe", 2.0, idle_keys(axe_arms), loop=True, attachments=with_axe))
        clips.append(rig.clip("walk_axe", walk_len, walk_keys(upper, axe_arms, length=walk_len), loop=True, attachments=with_axe))
        for c in clips:
            if c["name"] == "attack_axe":
                c["attachments"] = with_axe
        h = hit_clip("hit_axe", axe_stance); h["attachments"] = with_axe; clips.append(h)
        d = death_clip("death_axe", axe_stance); d["attachments"] = with_axe; clips.append(d)

    # root rotation keys came in as "root_rot"; move them into the root track.
    for c in clips:
        rot = c["bones"].pop("root_rot", None)
        if rot:
            c["bones"].setdefault("root", {})["rotation"] = rot["rotation"]
    att, slots = rig.art()
    return {
        "version": 1,
        "name": "enemy_" + kind,
        "comment": "Left-facing, origin between the feet. Controller used by the design data as \"%s\". Generated by tools/Siegeward.RigPreview/authoring/enemy_rigs.py." % p["controller"],
        "bones": rig.bones,
        "attachments": att,
        "slots": slots,
        "clips": clips,
        "controller": controller(kind),
    }

def trig(n):
    return {"parameter": n, "mode": "if"}

def controller(kind):
    params = [{"name": "speed", "type": "float", "default": 0},
              {"name": "isAttack", "type": "trigger"}, {"name": "isDead", "type": "trigger"},
              {"name": "isGrab", "type": "trigger"}, {"name": "isRelease", "type": "trigger"},
              {"name": "isHit", "type": "trigger"}]
    states = [{"name": "idle", "clip": "idle"},
              {"name": "walk", "clip": "walk", "speedParameter": "speed"},
              {"name": "attack", "clip": "attack"},
              {"name": "hit", "clip": "hit"},
              {"name": "death", "clip": "death"},
              {"name": "grab", "clip": "grab"},
              {"name": "release", "clip": "release"}]
    moving = [{"parameter": "speed", "mode": "greater", "threshold": 0.01}]
    still = [{"parameter": "speed", "mode": "less", "threshold": 0.01}]
    tr = []
    def walker(idle, walk, attack, hit):
        tr.extend([
            {"from": idle, "to": walk, "conditions": moving, "duration": 0.15},
            {"from": walk, "to": idle, "conditions": still, "duration": 0.15},
            {"from": idle, "to": attack, "conditions": [trig("isAttack")], "duration": 0.08},
            {"from": walk, "to": attack, "conditions": [trig("isAttack")], "duration": 0.08},
            {"from": attack, "to": idle, "exitTime": 1.0, "duration": 0.15},
            {"from": idle, "to": hit, "conditions": [trig("isHit")], "duration": 0.05},
            {"from": walk, "to": hit, "conditions": [trig("isHit")], "duration": 0.05},
            {"from": hit, "to": idle, "exitTime": 1.0, "duration": 0.1},
        ])
    if kind == "axe":
        params += [{"name": "takeAxe", "type": "trigger"}, {"name": "axeTaken", "type": "bool"}]
        states += [{"name": "take_axe", "clip": "take_axe"}, {"name": "idle_axe", "clip": "idle_axe"},
                   {"name": "walk_axe", "clip": "walk_axe", "speedParameter": "speed"}, {"name": "attack_axe", "clip": "attack_axe"},
                   {"name": "hit_axe", "clip": "hit_axe"}, {"name": "death_axe", "clip": "death_axe"}]
        tr += [{"from": "any", "to": "death_axe", "conditions": [trig("isDead"), {"parameter": "axeTaken", "mode": "if"}], "duration": 0.1},
               {"from": "any", "to": "death", "conditions": [trig("isDead"), {"parameter": "axeTaken", "mode": "ifNot"}], "duration": 0.1}]
    else:
        tr.append({"from": "any", "to": "death", "conditions": [trig("isDead")], "duration": 0.1})
    if kind == "archer":
        params.append({"name": "isShoot", "type": "trigger"})
        states.append({"name": "shoot", "clip": "shoot"})
        tr += [{"from": "idle", "to": "shoot", "conditions": [trig("isShoot")], "duration": 0.1},
               {"from": "walk", "to": "shoot", "conditions": [trig("isShoot")], "duration": 0.1},
               {"from": "shoot", "to": "idle", "exitTime": 1.0, "duration": 0.15}]
    walker("idle", "walk", "attack", "hit")
    if kind == "axe":
        walker("idle_axe", "walk_axe", "attack_axe", "hit_axe")
        tr += [{"from": "idle", "to": "take_axe", "conditions": [trig("takeAxe")], "duration": 0.1},
               {"from": "walk", "to": "take_axe", "conditions": [trig("takeAxe")], "duration": 0.1},
               {"from": "take_axe", "to": "idle_axe", "exitTime": 1.0, "duration": 0.1}]
    tr += [{"from": "idle", "to": "grab", "conditions": [trig("isGrab")]},
           {"from": "walk", "to": "grab", "conditions": [trig("isGrab")]},
           {"from": "grab", "to": "release", "conditions": [trig("isRelease")], "duration": 0.05},
           {"from": "release", "to": "idle", "exitTime": 1.0, "duration": 0.1}]
    return {"default": "idle", "parameters": params, "states": states, "transitions": tr}

def dump(obj):
    """Compact JSON: one key frame per line."""
    text = json.dumps(obj, indent=2)
    import re
    text = re.sub(r'\{\s+"time": ([^,]+),\s+"value": ([^\s]+)\s+\}', r'{ "time": \1, "value": \2 }', text)
    text = re.sub(r'\{\s+"time": ([^,]+),\s+"x": ([^,]+),\s+"y": ([^\s]+)\s+\}', r'{ "time": \1, "x": \2, "y": \3 }', text)
    text = re.sub(r'\{\s+"time": ([^,]+),\s+"name": ([^\s]+)\s+\}', r'{ "time": \1, "name": \2 }', text)
    text = re.sub(r'\{\s+"parameter": ([^,]+),\s+"mode": ([^\s,]+)\s+\}', r'{ "parameter": \1, "mode": \2 }', text)
    return text + "\n"

for kind in KINDS:
    with open(os.path.join(OUT, "enemy_%s.rig.json" % kind), "w") as f:
        f.write(dump(build(kind)))
