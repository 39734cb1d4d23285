#!/usr/bin/env python3
"""Prints the figures behind docs/economy.md, computed from the same lists gen_tables.py writes.

    python3 tools/content/economy.py

It is a model, not a simulation of the game: it counts what each source pays per minute for a player who
keeps up with the waves, with and without rewarded adverts, and how long the first withdrawal and the unit
records take. Assumptions are the constants below; change them here and in docs/economy.md together.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import gen_tables as g  # noqa: E402

SETTINGS = {k: float(v) for k, v, _ in g.SETTINGS}

# Assumptions of the model.
SECONDS_AFTER_LAST_SPAWN = 4.0   # the last enemy of a wave dies ~2 s after it appears, then 2 s to the next level
ADS_PER_HOUR = 6                 # an advert watcher: one free-energy video every ten minutes
MINUTES = 60


def kill_reward(enemy_level):
    n = enemy_level // 5
    return min(int(SETTINGS["LevelRewardCoe"] * (3 * n + 5)), int(SETTINGS["LevelRewardMax"]))


def waves():
    rows = g.level_rows()
    out = []
    for level_id in range(1, 51):
        wave = [r for r in rows if r["id"] == level_id]
        count = sum(r["num"] for r in wave)
        level = max(r["level"] for r in wave)
        out.append((level_id, count, level))
    return out


def enemy_money_per_minute(level_from, level_to):
    """Kills and money per minute while playing table levels level_from..level_to."""
    secs = kills = money = 0.0
    for level_id, count, level in waves()[level_from - 1:level_to]:
        secs += count + SECONDS_AFTER_LAST_SPAWN
        kills += count
        money += count * kill_reward(level)
    return kills * 60 / secs, money * 60 / secs, secs / 60


def energy_per_minute(ads):
    regen = 60 / SETTINGS["CreateEnergyTime"]
    ad = ADS_PER_HOUR * SETTINGS["FreeEnergyCount"] / 60 if ads else 0
    return regen + ad


def purchases_per_record(record):
    """Purchases that build one unit of `record` from what the shop sells below it (half the buys give the upper level)."""
    low, high = g.buy_range(record - 1) if record > 1 else (1, 1)
    if record <= low:
        return 1
    return 0.5 * 2 ** (record - low) + 0.5 * 2 ** max(0, record - high)


def bag_money_per_minute(ads):
    per_minute = 60 / ((SETTINGS["PackageMoneyTimeMin"] + SETTINGS["PackageMoneyTimeMax"] - 1) / 2)
    if ads:  # bags are taken at once through the advert offer: the "more" range
        return per_minute * (SETTINGS["RedBagMoreMin"] + SETTINGS["RedBagMoreMax"] - 1) / 2
    return per_minute * (SETTINGS["RedBagLessMin"] + SETTINGS["RedBagLessMax"] - 1) / 2


def merge_money_per_minute(record, ads):
    row = g.hero_rows()[record - 1]
    merges = energy_per_minute(ads) * (1 + SETTINGS["FreeEnergy"] / 10000 * SETTINGS["MergeEnergy"])
    fly = (row["MergeFlyRedPocketMin"] + row["MergeFlyRedPocketMax"]) / 2
    dialog = row["MergeRedPocketPro"] / 100 * (row["MergeRedPocketMin"] + row["MergeRedPocketMax"]) / 2 * 2 if ads else 0
    return merges * (fly + dialog)


def online_chain():
    t = 0
    steps = []
    for s, m in zip(g.ONLINE_SECONDS, g.ONLINE_MONEY):
        t += s
        steps.append((t, m))
    return steps


def timed_money_until(minute):
    """Sign-in day 1, the four sign-online steps and the online chain paid within the first `minute` minutes."""
    money = g.SIGN_MONEY[0]
    money += sum(c for m, c in g.SIGN_ONLINE if m <= minute)
    money += sum(m for t, m in online_chain() if t <= minute * 60)
    return money


def first_withdrawal_minutes(ads):
    target = g.WITHDRAW[0][1] * 10000
    for minute in range(1, 600):
        lo = min(50, 1 + minute * 3)  # the level the player reaches, roughly 3 table levels a minute at the start
        _, enemy, _ = enemy_money_per_minute(1, lo)
        earned = timed_money_until(minute) + minute * (enemy + bag_money_per_minute(ads) + merge_money_per_minute(min(10, 2 + minute // 2), ads))
        if earned >= target:
            return minute, target
    return None, target


def main():
    print("unit attack (damage per second), x%.1f per level:" % g.ATTACK_GROWTH)
    for level in (1, 2, 8, 9, 16, 24, 36, 48, 60, 72):
        print("  level %2d: %d" % (level, g.hero_attack(level)))
    print("enemy kinds (seconds one unit of the enemy's level needs = baseHealth x healthRadio):")
    for t, bh, ms, hr, boss in g.ENEMIES:
        print("  type %d: %.1f s, speed %.2f%s" % (t, bh * hr, ms, " (boss)" if boss else ""))
    print("waves: table level -> enemies, enemy level")
    for level_id, count, level in waves():
        if level_id in (1, 5, 10, 11, 20, 30, 40, 50):
            print("  %2d: %2d enemies at level %d" % (level_id, count, level))
    kills, money, minutes = enemy_money_per_minute(1, 50)
    print("levels 1-50 at full pace: %.1f min, %.0f kills/min, %.0f units/min from enemies" % (minutes, kills, money))
    for ads in (False, True):
        tag = "with adverts" if ads else "no adverts"
        print("%s: energy %.1f/min, board bags %.0f units/min, merges at record 10 %.0f units/min"
              % (tag, energy_per_minute(ads), bag_money_per_minute(ads), merge_money_per_minute(10, ads)))
        minute, target = first_withdrawal_minutes(ads)
        print("  first withdrawal (%d units) after about %s min" % (target, minute))
        total = 0.0
        marks = {}
        for record in range(2, 73):
            total += purchases_per_record(record) / energy_per_minute(ads)
            if record in (10, 20, 30, 40, 50, 60, 72):
                marks[record] = total / 60
        print("  hours to reach record level: " + ", ".join("%d: %.1f h" % (r, h) for r, h in marks.items()))
    print("online chain (cumulative seconds, units): " + ", ".join("%d:%d" % s for s in online_chain()))
    print("timed money in the first 30 minutes: %d units" % timed_money_until(30))
    need = [r["LevelUpExp"] for r in g.levelup_rows()]
    print("experience to reach player level 5 / 10 / 20: %d / %d / %d" % (sum(need[:4]), sum(need[:9]), sum(need[:19])))


if __name__ == "__main__":
    main()
