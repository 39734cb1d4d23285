#!/usr/bin/env python3
"""Writes the shipped table documents of MergeDefense.

    python3 tools/content/gen_tables.py            # writes assets/Config/*.json and assets/Config_Audit/*.json
    python3 tools/content/gen_tables.py --check    # exits 1 when a committed document differs from the output

Every number of the shipped tables comes from the formulas and lists below; docs/economy.md explains
the reasons behind them. The output is deterministic (fixed seeds, sorted nothing, one record per line),
so a rebalance shows up as a readable diff. The two dictionary documents (zhhans.txt, zhhans_audit.txt)
are written by hand and are not touched by this script.

Units: money is counted in balance units, 10000 of them make one yuan; withdrawal tables give yuan.
"""
import copy
import json
import math
import os
import random
import re
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
NORMAL_DIR = os.path.join(ROOT, "assets", "Config")
AUDIT_DIR = os.path.join(ROOT, "assets", "Config_Audit")

MONEY = "红包币"       # what the player calls balance units in the normal set
DIAMOND = "钻石"       # ... and in the audit set
ICON_MONEY = "ui_icon1"
ICON_DIAMOND = "ui_icon1_zuanshi"
ICON_ENERGY = "ui_icon_nengliang"
MAX_HERO_LEVEL = 72


# ----------------------------------------------------------------------------------------------- heroes
TIERS = ["木偶", "石像", "青铜", "白银", "黄金", "翡翠", "赤焰", "苍蓝", "七彩"]
ROLES = ["学徒", "弓手", "枪兵", "剑士", "法师", "骑士", "统领", "战神"]

ATTACK_BASE = 10.0      # Attack of a level-1 unit (damage per second)
ATTACK_GROWTH = 1.6     # each level deals 1.6 times the level below it


def nice(value, digits=3):
    """Rounds to `digits` significant digits so the handbook shows tidy numbers."""
    if value < 10 ** digits:
        return int(round(value))
    scale = 10 ** (int(math.floor(math.log10(value))) - digits + 1)
    return int(round(value / scale) * scale)


def hero_attack(level):
    return nice(ATTACK_BASE * ATTACK_GROWTH ** (level - 1))


def bullet_type(level):
    # Projectiles get fancier as the unit grows: 1 arrow ... 5 beam.
    if level <= 14:
        return 1
    if level <= 28:
        return 2
    if level <= 43:
        return 3
    if level <= 57:
        return 4
    return 5


ATTACK_SPEED = {1: 1.0, 2: 0.9, 3: 0.8, 4: 0.7, 5: 0.6}   # seconds between two shots
ATTACK_VOICE = {1: "attack_1", 2: "attack_2", 3: "attack_3", 4: "attack_4", 5: "attack_4"}


def buy_range(record):
    """Inclusive range of the level that a purchase gives at the record level `record`.

    The gap between the record and what the shop sells widens as the record grows, so a new record costs
    about 2^gap purchases: ~11 at first, ~180 at the top (see docs/economy.md).
    """
    if record <= 4:
        return 1, 1
    if record <= 10:
        gap = 4
    elif record <= 20:
        gap = 5
    elif record <= 35:
        gap = 6
    elif record <= 50:
        gap = 7
    else:
        gap = 8
    low = max(1, record - gap)
    high = max(1, record - gap + 1)
    return low, high


def hero_rows():
    rows = []
    for level in range(1, MAX_HERO_LEVEL + 1):
        tier, role = divmod(level - 1, 8)
        bt = bullet_type(level)
        buy_min, buy_max = buy_range(level)
        fly_min = 10 + level // 4
        dlg_min = 50 + 2 * level
        rows.append({
            "Level": level,
            "Name": TIERS[tier] + ROLES[role],
            "ImageName": "hero_%d" % level,
            "Attack": hero_attack(level),
            "AttackSpeed": ATTACK_SPEED[bt],
            "Critical": int(round(5 + (level - 1) * 20 / 71)),
            "BulletType": bt,
            "BulletSpeed": round(1.0 + 0.01 * (level - 1), 2),
            "AttackVoice": ATTACK_VOICE[bt],
            "BuyFSAdRate": 0 if level < 5 else (2 if level < 20 else 3),
            "MergeFSAdPro": 0 if level < 5 else (3 if level < 20 else 5),
            "MergeRedPocketPro": 20 if level <= 10 else 15,
            "LittleRedPocketPro": 20,
            "MergeRedPocketMin": dlg_min,
            "MergeRedPocketMax": dlg_min * 2,
            "BuyLevelMin": buy_min,
            "BuyLevelMax": buy_max,
            "MergeFlyRedPocketMin": fly_min,
            "MergeFlyRedPocketMax": fly_min * 2,
        })
    return rows


# ---------------------------------------------------------------------------------------------- enemies
# (type, baseHealth, moveSpeed, healthRadio, isBoss). baseHealth x healthRadio = seconds that one unit of
# the enemy's own level needs to bring it down.
ENEMIES = [
    (1, 2.0, 1.0, 1, 0),    # slime: the first enemy
    (2, 2.5, 1.0, 1, 0),    # goblin
    (3, 3.0, 0.9, 1, 0),    # skeleton
    (4, 1.5, 1.5, 1, 0),    # bat: weak but fast
    (5, 5.0, 0.7, 1, 0),    # rock golem: slow and tough
    (6, 3.5, 1.2, 1, 0),    # werewolf
    (7, 2.0, 0.6, 10, 1),   # crowned demon (boss)
    (8, 2.5, 0.55, 10, 1),  # crowned dragon (boss)
]


def enemy_rows():
    return [{"type": t, "ImageName": "enemy_%d" % t, "baseHealth": bh, "moveSpeed": ms,
             "healthRadio": hr, "isBoss": boss} for (t, bh, ms, hr, boss) in ENEMIES]


# ----------------------------------------------------------------------------------------------- levels
EARLY_ENEMY_LEVEL = [1, 1, 2, 2, 2, 3, 3, 4, 4, 5]


def wave_level(level_id):
    """Enemy level of table level `level_id` (1..50). From level 51 on the game adds level / 5 itself."""
    if level_id <= 10:
        return EARLY_ENEMY_LEVEL[level_id - 1]
    return 6 + (level_id - 11) // 5


def wave_kinds(level_id):
    """Ordinary enemy kinds that can appear at a level, in order of introduction."""
    kinds = [1]
    if level_id >= 3:
        kinds.append(2)
    if level_id >= 6:
        kinds.append(3)
    if level_id >= 11:
        kinds.append(4)
    if level_id >= 16:
        kinds.append(5)
    if level_id >= 21:
        kinds.append(6)
    return kinds


def level_rows():
    rng = random.Random(5150)
    rows = []
    for level_id in range(1, 51):
        enemy_level = wave_level(level_id)
        count = min(3 + level_id // 2, 15)
        boss = level_id % 5 == 0
        if boss:
            count = max(2, count - 3)
        kinds = wave_kinds(level_id)
        # The newest kinds take most of the wave; the count is split over up to three kinds.
        chosen = kinds[-3:]
        shares = [0] * len(chosen)
        for i in range(count):
            shares[rng.randrange(len(chosen))] += 1
        for kind, num in zip(chosen, shares):
            if num > 0:
                # Tanks come one level lower so a wave never turns into a wall of golems.
                lvl = enemy_level - 1 if kind == 5 and enemy_level > 1 else enemy_level
                rows.append({"id": level_id, "type": kind, "num": num, "level": lvl})
        if boss:
            rows.append({"id": level_id, "type": 7 if level_id % 10 == 5 else 8, "num": 1, "level": enemy_level})
    return rows


# ---------------------------------------------------------------------------------------- player levels
PLAYER_LEVELS = 60


def levelup_rows():
    rows = []
    for level in range(1, PLAYER_LEVELS + 1):
        need = int(round((30 + 20 * (level - 1) ** 1.4) / 5.0) * 5)
        rewarded = 2 <= level <= 10 or (level % 5 == 0 and level <= PLAYER_LEVELS)
        if level == 1:
            rewarded = False
        if rewarded:
            count = 200 + 50 * (level - 2) if level <= 10 else 600 + 40 * level
        rows.append({
            "Level": level,
            "LevelUpExp": need,
            "LevelUpRewardType": 1 if rewarded else 0,
            "LevelUpRewardCount": count if rewarded else 0,
            "LevelUpAddExp": 10 + level if rewarded else 0,
        })
    return rows


# ------------------------------------------------------------------------------------ online and sign-in
ONLINE_SECONDS = [30, 60, 120, 180, 240, 300, 420, 600, 900, 1200, 1800, 2400]
ONLINE_MONEY = [100, 120, 150, 180, 200, 220, 250, 300, 350, 400, 450, 500]


def online_rows():
    return [{"id": i + 1, "seconds": s, "rewardType": 1, "rewardCount": m}
            for i, (s, m) in enumerate(zip(ONLINE_SECONDS, ONLINE_MONEY))]


SIGN_MONEY = [300, 400, 500, 600, 800, 1000, 1500]


def sign_rows():
    return [{"day": d + 1, "rewardType": 1, "rewardCount": m, "rewardIcon": "ui_icon_redpocket4"}
            for d, m in enumerate(SIGN_MONEY)]


SIGN_ONLINE = [(5, 200), (10, 300), (20, 400), (30, 500)]


def sign_online_rows():
    return [{"min": m, "rewardType": 1, "rewardCount": c, "rewardIcon": ICON_MONEY} for m, c in SIGN_ONLINE]


# ----------------------------------------------------------------------------------------------- roulette
# (index, rewardType 1 energy / 2 money, count, weight)
ROULETTE = [
    (0, 1, 5, 20),
    (1, 2, 100, 25),
    (2, 1, 10, 12),
    (3, 2, 200, 15),
    (4, 1, 3, 20),
    (5, 2, 500, 5),
    (6, 1, 20, 2),
    (7, 2, 1000, 1),
]


def roulette_rows():
    rows = []
    for index, kind, count, weight in ROULETTE:
        if kind == 1:
            name, icon = "体力×%d" % count, ICON_ENERGY
        else:
            name, icon = "%d%s" % (count, MONEY), ("ui_icon_redpocket3" if count >= 500 else ICON_MONEY)
        rows.append({"index": index, "rewardType": kind, "count": count, "rewardName": name, "icon": icon,
                     "weight": weight})
    return rows


# ------------------------------------------------------------------------------------------------- tasks
# taskType: 1 EnergyByAd, 2 TotalAdCount, 3 Roulette, 4 Merge, 5 Sign, 6 KillEnemy, 7 TowerMaxLevel,
# 8 TotalMoney, 9 DailyTask, 10 Tower.   tabType: 1 daily, 2 achievements, 3 bonus (hidden in audit mode).
DAILY_TASKS = [
    ("daily_sign", 5, 1, "完成今日签到", 200, "ui_sign"),
    ("daily_merge", 4, 20, "合成英雄20次", 200, ""),
    ("daily_buy", 10, 20, "购买英雄20次", 200, ""),
    ("daily_kill", 6, 100, "消灭100个敌人", 300, ""),
    ("daily_roulette", 3, 3, "转动幸运转盘3次", 200, "ui_roulette"),
    ("daily_energy", 1, 1, "观看视频领取免费体力1次", 200, "ui_getFreeEnergy"),
    ("daily_ad", 2, 5, "观看福利视频5次", 500, ""),
    ("daily_money", 8, 2000, "今日累计获得2000" + MONEY, 300, ""),
    ("daily_all", 9, 5, "完成5个每日任务", 500, ""),
]
ACHIEVEMENT_LEVELS = [5, 10, 15, 20, 25, 30, 40, 50, 60, 72]
ACHIEVEMENT_COUNTS = [
    ("merge", 4, [100, 500, 2000], "累计合成英雄%d次", [300, 800, 2000]),
    ("kill", 6, [1000, 5000, 20000], "累计消灭%d个敌人", [300, 800, 2000]),
    ("buy", 10, [200, 1000], "累计购买英雄%d次", [300, 1000]),
    ("sign", 5, [7, 30], "累计签到%d天", [800, 3000]),
]
BONUS_TASKS = [
    ("bonus_ad_10", 2, 10, "累计观看福利视频10次", 1000, ""),
    ("bonus_ad_30", 2, 30, "累计观看福利视频30次", 3000, ""),
    ("bonus_ad_60", 2, 60, "累计观看福利视频60次", 6000, ""),
    ("bonus_energy_10", 1, 10, "累计观看视频领取体力10次", 1500, "ui_getFreeEnergy"),
    ("bonus_money_10000", 8, 10000, "累计获得10000" + MONEY, 1000, "ui_withdraw"),
    ("bonus_money_50000", 8, 50000, "累计获得50000" + MONEY, 3000, "ui_withdraw"),
]


def task_row(task_id, tab, ttype, need, desc, reward, window, sort):
    return {"taskId": task_id, "tabType": tab, "taskType": ttype, "needCount": need, "desc": desc,
            "rewardType": 1, "rewardCount": reward, "rewardIcon": ICON_MONEY,
            "rewardName": "%d%s" % (reward, MONEY), "window": window, "sort": sort}


def task_rows():
    rows = []
    for i, (tid, ttype, need, desc, reward, window) in enumerate(DAILY_TASKS):
        rows.append(task_row(tid, 1, ttype, need, desc, reward, window, i + 1))
    sort = 1
    for lv in ACHIEVEMENT_LEVELS:
        reward = 200 + 40 * lv
        rows.append(task_row("level_%d" % lv, 2, 7, lv, "最高英雄达到%d级" % lv, reward, "", sort))
        sort += 1
    for name, ttype, needs, fmt, rewards in ACHIEVEMENT_COUNTS:
        for need, reward in zip(needs, rewards):
            rows.append(task_row("%s_%d" % (name, need), 2, ttype, need, fmt % need, reward,
                                 "ui_sign" if ttype == 5 else "", sort))
            sort += 1
    for i, (tid, ttype, need, desc, reward, window) in enumerate(BONUS_TASKS):
        rows.append(task_row(tid, 3, ttype, need, desc, reward, window, i + 1))
    return rows


# ----------------------------------------------------------------------------------------- seven-day event
# Goal types: 1 adverts, 2 highest unit level, 3 lottery sign-in, 4 roulette spins, 5 board red pockets.
SEVEN_DESC = {1: "观看x次福利视频", 2: "最高英雄达到x级", 3: "抽手机活动签到x次", 4: "转动幸运转盘x次",
              5: "领取x个棋盘红包"}
SEVEN_TARGETS = {
    1: [3, 5, 5, 8, 8, 10, 10],
    2: [10, 14, 17, 20, 22, 24, 26],
    3: [1, 1, 1, 1, 1, 1, 1],
    4: [3, 3, 4, 4, 5, 5, 5],
    5: [3, 5, 5, 8, 8, 10, 10],
}
SEVEN_SCORE = [10, 10, 15, 15, 20, 20, 20]
SEVEN_MONEY = [100, 150, 200, 250, 300, 400, 500]


def seven_goal_rows():
    rows = []
    for day in range(1, 8):
        for gtype in range(1, 6):
            rows.append({"day": day, "type": gtype, "desc": SEVEN_DESC[gtype],
                         "maxProgress": SEVEN_TARGETS[gtype][day - 1], "score": SEVEN_SCORE[day - 1],
                         "money": SEVEN_MONEY[day - 1]})
    return rows


def seven_withdraw_rows():
    return [{"id": 10, "maxProgress": 100, "amount": 1.0, "actualAmount": 1.0},
            {"id": 11, "maxProgress": 500, "amount": 10.0, "actualAmount": 10.0}]


# ---------------------------------------------------------------------------------------------- withdraw
# (id, yuan, limitType, limitCount). Condition kinds: 1 sign-in streak days, 2 unit level, 3 adverts.
WITHDRAW = [
    (1, 0.3, "0", "0"),
    (2, 0.5, "2", "8"),
    (3, 1.0, "1,2", "2,12"),
    (4, 5.0, "1,2,3", "3,18,30"),
    (5, 10.0, "1,2,3", "5,24,60"),
    (6, 20.0, "1,2,3", "7,30,100"),
    (7, 50.0, "1,2,3", "10,38,200"),
    (8, 100.0, "1,2,3", "15,46,300"),
    (9, 200.0, "1,2,3", "30,55,500"),
]


def withdraw_rows():
    return [{"id": i, "type": 1, "amount": a, "actualAmount": a, "limitType": lt, "limitCount": lc,
             "isRecommended": i == 1} for (i, a, lt, lc) in WITHDRAW]


# (id, yuan, randomRatioMin, randomRatioMax): progress per rewarded video
WITHDRAW_VIDEO = [
    (1, 0.3, 0.15, 0.25),
    (2, 0.5, 0.08, 0.12),
    (3, 1.0, 0.04, 0.06),
    (4, 2.0, 0.02, 0.03),
    (5, 5.0, 0.008, 0.012),
]


def withdraw_video_rows():
    return [{"id": i, "amount": a, "randomRatioMin": lo, "randomRatioMax": hi} for (i, a, lo, hi) in WITHDRAW_VIDEO]


# ----------------------------------------------------------------------------------------- phone lottery
def win_phone_misc_rows():
    return [{"openFunction": True, "addTurnCountStartLevel": 10,
             "startTime": "2025-01-01 00:00:00", "endTime": "2030-12-31 23:59:59",
             "huaWeiChipMax": 100, "RMBChipMax": 100, "signPhoneChipStr": "12,10,8,8,6,6,5"}]


# Per round, slot 0..7: (rewardType 1 phone / 2 cash / 3 money, count, weight, maxDrawCount)
TURNTABLE = {
    1: [(1, 5, 20, 2), (3, 100, 30, -1), (2, 5, 20, 2), (3, 300, 15, -1),
        (1, 3, 25, 3), (2, 10, 5, 1), (3, 500, 5, -1), (1, 10, 5, 1)],
    2: [(1, 3, 20, 2), (3, 150, 30, -1), (2, 3, 20, 2), (3, 400, 15, -1),
        (1, 2, 25, 3), (2, 5, 5, 1), (3, 800, 5, -1), (1, 5, 5, 1)],
    3: [(1, 1, 20, 3), (3, 200, 35, -1), (2, 1, 20, 3), (3, 500, 15, -1),
        (1, 1, 10, 2), (2, 2, 5, 1), (3, 1000, 5, -1), (1, 2, 0, 0)],
}


def turntable_name(kind, count):
    if kind == 1:
        return "手机碎片×%d" % count
    if kind == 2:
        return "现金碎片×%d" % count
    return "%d%s" % (count, MONEY)


def turntable_rows():
    rows = []
    for rnd in (1, 2, 3):
        for slot, (kind, count, weight, limit) in enumerate(TURNTABLE[rnd]):
            rows.append({"round": rnd, "rewardIndex": slot, "rewardType": kind,
                         "rewardName": turntable_name(kind, count), "count": count, "weight": weight,
                         "maxDrawCount": limit})
    return rows


NOTICES = [
    ("恭喜{0}集齐100个手机碎片，成功兑换新手机！", 5),
    ("恭喜{0}在幸运转盘中抽到10个现金碎片！", 15),
    ("恭喜{0}抽到手机碎片×5，离新手机又近了一步！", 20),
    ("恭喜{0}集齐现金碎片，兑换了100元现金！", 5),
    ("{0}刚刚抽到了500红包币，手气真好！", 20),
    ("恭喜{0}连续签到7天，领取了全部手机碎片！", 10),
    ("{0}抽到了现金碎片×3，继续加油！", 15),
    ("恭喜{0}成功兑换一部新手机，快来一起抽奖吧！", 10),
]


def notice_rows():
    return [{"id": i + 1, "desc": d, "prob": p} for i, (d, p) in enumerate(NOTICES)]


# ------------------------------------------------------------------------------------------- nicknames
NICKNAMES = [
    "快乐小鱼", "追风少年", "阿强", "小雨点", "月光宝盒", "奔跑的蜗牛", "江南小七", "糖果屋", "老王", "柠檬不酸",
    "星河漫步", "大白兔", "一只橘猫", "海边的风", "晴天娃娃", "木子李", "北方的狼", "小太阳", "云淡风轻", "张大胖",
    "爱笑的眼睛", "天天向上", "夏天的冰棍", "阿杰", "梦里花开", "红豆", "青山绿水", "西瓜太郎", "小鹿乱撞", "陈小明",
    "山外青山楼外楼", "蓝色天空", "麦兜", "今天不加班", "一路向北", "芒果味", "喵星人", "刘师傅", "半夏", "钓鱼的老张",
    "早睡早起身体好", "小葡萄", "千里走单骑", "花开富贵", "胖虎", "春风十里", "努力的阿飞", "吃饱了再说", "王小二",
    "雨后彩虹", "菜园小哥", "明天会更好", "豆豆妈", "风中的承诺", "飞翔的企鹅", "小确幸", "周末去钓鱼", "大橙子",
    "静水流深", "阿花",
]
ADJECTIVES = ["开心的", "勇敢的", "安静的", "幸运的", "可爱的", "认真的", "自由的", "温柔的", "聪明的", "快乐的"]
NOUNS = ["小熊", "松鼠", "大象", "海豚", "兔子", "狐狸", "熊猫", "小猫", "鲸鱼", "燕子"]


def all_nicknames(count):
    names = list(NICKNAMES)
    for adj in ADJECTIVES:
        for noun in NOUNS:
            name = adj + noun
            if name not in names:
                names.append(name)
    assert len(names) >= count, "not enough nicknames"
    return names[:count]


def win_phone_robot_rows():
    return [{"id": str(i + 1), "nickName": n} for i, n in enumerate(all_nicknames(60))]


ROBOT_COUNT = 160


def robot_rows():
    return [{"id": i + 1, "nickName": n, "photo": "icon_head_%d" % (i % 15 + 1)}
            for i, n in enumerate(all_nicknames(ROBOT_COUNT))]


# ---------------------------------------------------------------------------------------------- dividends
BONUS_DAYS = 1461  # four years of daily settlements


def bonus_rows():
    rng = random.Random(2020)
    rows = []
    total = 0.0
    for day in range(1, BONUS_DAYS + 1):
        each = round(1.2 + 0.4 * math.sin(day / 9.0) + 0.002 * min(day, 365) + rng.uniform(-0.15, 0.15), 2)
        base = 5000 + 30 * day
        today = round(each * base * rng.uniform(1.05, 1.2), 2)
        total = round(total + today, 2)
        rows.append({"day": day, "dailyEachOneBonus": each, "baseBonusPeopleCount": base,
                     "newlyAddBonusPeopleCount": rng.randint(3, 8), "todayAdIncome": today,
                     "totalAdIncome": total})
    return rows


# ----------------------------------------------------------------------------------------------- settings
SETTINGS = [
    ("ADCD", "3", "看完激励视频后的冷却时间（秒）"),
    ("AdGetMoneyLimit", "500", "奖励金额不超过该值时提供看视频翻倍"),
    ("CreateEnergyTime", "20", "每恢复1点体力所需秒数（在线与离线）"),
    ("EnergyDailyCount", "30", "每日福利可领取的免费体力次数"),
    ("EnergyFSADPro", "0.3", "领取每日免费体力前播放全屏广告的概率"),
    ("FreeEnergy", "800", "普通合成获得体力的概率（万分比）"),
    ("FreeEnergyCount", "20", "看视频领取的免费体力"),
    ("GuideMaxLevel", "6", "最高英雄不超过该等级时显示操作提示"),
    ("GuideStopSeconds", "8", "空闲多少秒后显示操作提示"),
    ("LevelRewardCoe", "0.3", "击杀奖励系数：系数×(3×等级/5+5)"),
    ("LevelRewardMax", "30", "单个敌人击杀奖励上限"),
    ("LevelUpExp_1", "15", "看完激励视频获得经验"),
    ("LevelUpExp_2", "10", "领取任务奖励获得经验"),
    ("LevelUpExp_3", "2", "合成一次获得经验"),
    ("LevelUpExp_4", "10", "英雄等级创新高获得经验"),
    ("LevelUpExp_5", "2", "领取红包获得经验"),
    ("LevelUpExp_6", "5", "转动转盘获得经验"),
    ("LevelUpExp_7", "20", "签到获得经验"),
    ("MaxEnergy", "60", "体力上限（自动恢复与离线恢复）"),
    ("MaxLevelEnergy", "30", "两个72级英雄合成获得的体力"),
    ("MaxLv", "72", "英雄最高等级（图鉴进度与提现等级条件）"),
    ("MergeEnergy", "3", "合成触发体力奖励时获得的体力"),
    ("NewPlayerEnergy", "40", "新玩家初始体力"),
    ("PackageMoneyTimeMax", "91", "棋盘红包掉落间隔上限（秒，不含）"),
    ("PackageMoneyTimeMin", "45", "棋盘红包掉落间隔下限（秒）"),
    ("RecommendationLimitLevel", "8", "最高英雄达到该等级后显示推荐按钮"),
    ("RedBagLessMax", "61", "棋盘红包超过2个时的金额上限（不含）"),
    ("RedBagLessMin", "20", "棋盘红包超过2个时的金额下限"),
    ("RedBagMoreMax", "201", "棋盘红包不超过2个时的金额上限（不含，需看视频领取）"),
    ("RedBagMoreMin", "80", "棋盘红包不超过2个时的金额下限"),
    ("RewardEnergLevel", "5", "英雄等级创新高且超过该等级时奖励5点体力"),
    ("RouletteCount", "5", "每个时段可转动转盘的次数"),
    ("SignAdPro", "0.5", "提现签到需要先看视频的概率"),
]


def config_rows(settings):
    return [{"key": k, "value": v, "desc": d} for (k, v, d) in settings]


# ----------------------------------------------------------------------------------------------- audit set
AUDIT_SETTINGS = {
    "AdGetMoneyLimit": "0",
    "EnergyFSADPro": "0",
    "LevelRewardCoe": "0.2",
    "LevelRewardMax": "6",
    "RecommendationLimitLevel": "999",
    "RedBagLessMin": "2",
    "RedBagLessMax": "7",
    "RedBagMoreMin": "8",
    "RedBagMoreMax": "21",
    "SignAdPro": "0",
}
MONEY_WINDOWS = {"ui_withdraw", "ui_winPhone", "ui_withDrawVideo", "ui_sevengoal", "ui_bonus"}


def tone(amount):
    """Audit amounts: a tenth of the normal money, at least 1."""
    return max(1, int(round(amount / 10.0)))


def audit_tables(normal):
    t = copy.deepcopy(normal)
    for row in t["Hero"]:
        row["BuyFSAdRate"] = 0
        row["MergeFSAdPro"] = 0
        row["LittleRedPocketPro"] = 0
        row["MergeRedPocketPro"] = 5
        for key in ("MergeRedPocketMin", "MergeRedPocketMax", "MergeFlyRedPocketMin", "MergeFlyRedPocketMax"):
            row[key] = tone(row[key])
    for row in t["Config"]:
        if row["key"] in AUDIT_SETTINGS:
            row["value"] = AUDIT_SETTINGS[row["key"]]
        row["desc"] = row["desc"].replace(MONEY, DIAMOND).replace("红包", DIAMOND)
    for row in t["LevelUp"]:
        row["LevelUpRewardCount"] = tone(row["LevelUpRewardCount"]) if row["LevelUpRewardType"] else 0
    for name in ("OnlineReward", "Sign", "SignOnlineReward"):
        for row in t[name]:
            row["rewardCount"] = tone(row["rewardCount"])
            if "rewardIcon" in row:
                row["rewardIcon"] = ICON_DIAMOND
    for row in t["Roulette"]:
        if row["rewardType"] == 2:
            row["count"] = tone(row["count"])
            row["rewardName"] = "%d%s" % (row["count"], DIAMOND)
            row["icon"] = ICON_DIAMOND
    for row in t["Task"]:
        row["rewardCount"] = tone(row["rewardCount"])
        row["rewardName"] = "%d%s" % (row["rewardCount"], DIAMOND)
        row["rewardIcon"] = ICON_DIAMOND
        row["desc"] = re.sub(r"(\d+)" + MONEY, lambda m: "%d%s" % (tone(int(m.group(1))), DIAMOND), row["desc"])
        row["desc"] = row["desc"].replace("福利视频", "视频")
        if row["taskType"] == 8:
            row["needCount"] = tone(row["needCount"])
        if row["window"] in MONEY_WINDOWS:
            row["window"] = ""
    for row in t["SevenGoal"]:
        row["money"] = tone(row["money"])
        row["desc"] = row["desc"].replace("福利视频", "视频").replace("棋盘红包", "棋盘宝箱")
    for row in t["WinPhoneMisc"]:
        row["openFunction"] = False
    for row in t["WinPhoneTurntableRewards"]:
        if row["rewardType"] == 3:
            row["count"] = tone(row["count"])
            row["rewardName"] = "%d%s" % (row["count"], DIAMOND)
    t["WinPhoneNoticeConfig"] = [{"id": i + 1, "desc": d, "prob": p} for i, (d, p) in enumerate([
        ("恭喜{0}合成出了黄金战神！", 30), ("{0}刚刚在幸运转盘中获得了50钻石！", 40),
        ("恭喜{0}连续签到7天！", 30)])]
    return t


# ------------------------------------------------------------------------------------------------ output
def normal_tables():
    return {
        "Bonus": bonus_rows(),
        "Config": config_rows(SETTINGS),
        "Enemy": enemy_rows(),
        "Hero": hero_rows(),
        "Level": level_rows(),
        "LevelUp": levelup_rows(),
        "OnlineReward": online_rows(),
        "Robot": robot_rows(),
        "Roulette": roulette_rows(),
        "SevenGoal": seven_goal_rows(),
        "SevenGoalWithDrawItem": seven_withdraw_rows(),
        "SignOnlineReward": sign_online_rows(),
        "Sign": sign_rows(),
        "Task": task_rows(),
        "WinPhoneMisc": win_phone_misc_rows(),
        "WinPhoneNoticeConfig": notice_rows(),
        "WinPhoneRobotConfig": win_phone_robot_rows(),
        "WinPhoneTurntableRewards": turntable_rows(),
        "WithDraw": withdraw_rows(),
        "WithDrawVideo": withdraw_video_rows(),
    }


def document(rows):
    """One JSON array, one record per line (keys in record order)."""
    lines = [json.dumps(r, ensure_ascii=False, separators=(",", ":")) for r in rows]
    return "[\n" + ",\n".join(lines) + "\n]\n"


def main():
    check = "--check" in sys.argv[1:]
    normal = normal_tables()
    sets = [(NORMAL_DIR, normal), (AUDIT_DIR, audit_tables(normal))]
    stale = []
    for folder, tables in sets:
        os.makedirs(folder, exist_ok=True)
        for name, rows in tables.items():
            path = os.path.join(folder, name + ".json")
            text = document(rows)
            if check:
                old = open(path, encoding="utf-8").read() if os.path.exists(path) else None
                if old != text:
                    stale.append(os.path.relpath(path, ROOT))
                continue
            with open(path, "w", encoding="utf-8", newline="\n") as f:
                f.write(text)
    if check:
        if stale:
            print("out of date: " + ", ".join(stale))
            return 1
        print("tables up to date")
        return 0
    print("wrote %d documents into assets/Config and assets/Config_Audit" % sum(len(t) for _, t in sets))
    return 0


if __name__ == "__main__":
    sys.exit(main())
