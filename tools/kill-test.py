#!/usr/bin/env python3
"""Kill test: headless autoplay runs killed with SIGKILL, then started again, then checked.

Each trial plays in a fresh data folder (rewarded advertisements switched off, so every upgrade
is paid with money) and is killed in one of three ways:
  random    at a random moment of the run (a random frame),
  coins     right after a finished level reached the disk, while its coins are still on their way,
  purchase  right after a purchase reached the disk.
The folder is then started again (a short headless run that reaches the game scene) and the
files are checked:
  * every file is whole (prefs.json and GameData.json parse);
  * the finished levels have their coins, and no price was paid without its upgrade:
      money + price of every upgrade held >= coins of every finished level;
  * no upgrade was had without its price:
      money + prices - coins of finished levels <= coins of the level being played and of each
      level failed on the way (coins booked one by one before a restart of that level).
Usage: tools/kill-test.py [--dll PATH] [--trials N] [--jobs J] [--seed S]
"""
import argparse, json, os, random, signal, subprocess, sys, tempfile, time, shutil
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CONTENT = os.path.join(ROOT, "src", "Game", "content")
UPGRADES = {"Damage": "playerDamage", "FireRate": "playerFireRate", "MaxHP": "playerHealth",
            "MovementSpeed": "playerMovementSpeed", "Range": "playerRange"}


def level_coins():
    coins = []
    n = 1
    while os.path.exists(os.path.join(CONTENT, "Levels", f"Level {n}.json")):
        with open(os.path.join(CONTENT, "Levels", f"Level {n}.json")) as f:
            rows = "".join(json.load(f)["map"])
        coins.append(sum(rows.count(c) for c in "EXY"))
        n += 1
    return coins


def costs():
    table = {}
    for kind, field in UPGRADES.items():
        with open(os.path.join(CONTENT, "Upgrades", kind + ".json")) as f:
            table[field] = json.load(f)["costs"]
    return table


COINS = level_coins()
COSTS = costs()


def coins_of(level):
    return COINS[(level - 1) % len(COINS)]


def read_json(path):
    if not os.path.exists(path):
        return None
    with open(path, encoding="utf-8") as f:
        return json.load(f)  # a torn file fails here


def prefs_of(folder):
    return read_json(os.path.join(folder, "prefs.json")) or {}


def upgrades_of(folder):
    record = read_json(os.path.join(folder, "GameData.json"))
    return dict(record["name"][0]) if record else {}


def watch_and_kill(proc, folder, mode, rng):
    """Kills proc at the moment the mode asks for; returns what it waited for."""
    if mode == "random":
        time.sleep(rng.uniform(0.8, 7.5))
        proc.send_signal(signal.SIGKILL)
        return "random"
    # A finished level shows in the preferences; a purchase in the upgrade record (written first by
    # older versions, right after the preferences by this one).
    path = os.path.join(folder, "prefs.json" if mode == "coins" else "GameData.json")
    target = rng.randint(1, 12 if mode == "coins" else 8)
    seen, last_mtime, last = 0, None, None
    deadline = time.time() + 12
    while proc.poll() is None and time.time() < deadline:
        try:
            m = os.stat(path).st_mtime_ns
        except FileNotFoundError:
            m = None
        if m is not None and m != last_mtime:
            last_mtime = m
            try:
                now = prefs_of(folder) if mode == "coins" else upgrades_of(folder)
            except (json.JSONDecodeError, OSError, KeyError, IndexError):
                now = last or {}
            if last is not None:
                if mode == "coins":
                    changed = now.get("Level", 1) > last.get("Level", 1)
                else:
                    changed = sum(now.values()) > sum(last.values())
                if changed:
                    seen += 1
                    if seen >= target:
                        # The coins are booked 750 ms of game time later (45 frames, about 10 ms here).
                        time.sleep(rng.uniform(0, 0.008) if mode == "coins" else 0)
                        proc.send_signal(signal.SIGKILL)
                        return f"{mode} #{seen}"
            last = now
        elif last is None:
            last = {}
        time.sleep(0.0003)
    proc.send_signal(signal.SIGKILL)
    return f"{mode} (run ended first, #{seen})"


def failures(folder):
    """Levels failed on the way, from the app-events log."""
    levels = []
    path = os.path.join(folder, "analytics", "app-events.jsonl")
    if not os.path.exists(path):
        return levels
    with open(path, encoding="utf-8", errors="replace") as f:
        for line in f:
            if '"level_failed"' not in line:
                continue
            try:
                levels.append(int(json.loads(line)["params"]["level"]))
            except (ValueError, KeyError, json.JSONDecodeError):
                pass  # the last line may be cut by the kill
    return levels


def check(folder):
    prefs = read_json(os.path.join(folder, "prefs.json")) or {}
    record = read_json(os.path.join(folder, "GameData.json"))
    record = record["name"][0] if record and record.get("name") else {}
    level = max(1, prefs.get("Level", 1))
    money = prefs.get("Money", 0) + prefs.get("CoinsOwed", 0)
    spent = 0
    held = {}
    for field, table in COSTS.items():
        n = max(prefs.get("GameData." + field, 0), record.get(field, 0))
        held[field] = n
        spent += sum(table[:n])
    earned = sum(coins_of(l) for l in range(1, level))
    extra = money + spent - earned
    allowed = coins_of(level) + sum(coins_of(l) for l in failures(folder))
    problems = []
    if prefs.get("CoinsOwed", 0) != 0:
        problems.append(f"coins still owed after the restart: {prefs['CoinsOwed']}")
    if extra < 0:
        problems.append(f"lost {-extra} coins (level {level}, money {money}, spent {spent}, earned {earned})")
    if extra > allowed:
        problems.append(f"{extra} coins too many (allowed {allowed}): an upgrade without its price? (level {level}, money {money}, upgrades {held})")
    return problems, level, money


def trial(i, args):
    rng = random.Random(args.seed * 100003 + i)
    mode = args.modes[i % len(args.modes)]
    folder = tempfile.mkdtemp(prefix="slidefire-kill-")
    try:
        with open(os.path.join(folder, "ad-mediation.json"), "w") as f:
            json.dump({"rewardedFillRate": 0}, f)
        seed = rng.randint(1, 10**6)
        proc = subprocess.Popen(["dotnet", args.dll, "--headless", "--autoplay", "--frames", "36000", "--seed", str(seed),
                                 "--data-dir", folder, "--report", os.path.join(folder, "report.json")],
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        when = watch_and_kill(proc, folder, mode, rng)
        proc.wait()
        killed = proc.returncode == -signal.SIGKILL
        problems = []
        try:
            before = prefs_of(folder)
        except json.JSONDecodeError as e:
            problems.append(f"prefs.json torn by the kill: {e}")
            before = {}
        restart = subprocess.run(["dotnet", args.dll, "--headless", "--frames", "900", "--seed", "1", "--data-dir", folder,
                                  "--report", os.path.join(folder, "restart.json")], capture_output=True, text=True)
        if restart.returncode != 0:
            problems.append(f"the restart ended with {restart.returncode}: {restart.stderr.strip()[:200]}")
        try:
            found, level, money = check(folder)
            problems += found
        except (json.JSONDecodeError, KeyError) as e:
            problems.append(f"a file does not parse after the restart: {e}")
            level, money = 0, 0
        return {"trial": i, "mode": mode, "when": when, "killed": killed, "owedAtKill": before.get("CoinsOwed", 0),
                "level": level, "money": money, "problems": problems, "folder": folder}
    finally:
        if not args.keep:
            shutil.rmtree(folder, ignore_errors=True)


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--dll", default=os.path.join(ROOT, "src", "Slidefire", "bin", "Debug", "net10.0", "Slidefire.dll"))
    p.add_argument("--trials", type=int, default=300)
    p.add_argument("--jobs", type=int, default=6)
    p.add_argument("--seed", type=int, default=1)
    p.add_argument("--keep", action="store_true")
    p.add_argument("--modes", default="random,coins,purchase", type=lambda t: t.split(","))
    args = p.parse_args()
    with ThreadPoolExecutor(args.jobs) as pool:
        results = list(pool.map(lambda i: trial(i, args), range(args.trials)))
    kills = sum(r["killed"] for r in results)
    bad = [r for r in results if r["problems"]]
    by_mode = {}
    for r in results:
        m = by_mode.setdefault(r["mode"], {"trials": 0, "killed": 0, "violations": 0, "owedAtKill": 0})
        m["trials"] += 1
        m["killed"] += r["killed"]
        m["violations"] += bool(r["problems"])
        m["owedAtKill"] += r["owedAtKill"] > 0
    print(json.dumps({"trials": len(results), "kills": kills, "violations": len(bad), "byMode": by_mode}, indent=1))
    for r in bad[:20]:
        print(r["trial"], r["mode"], r["when"], "; ".join(r["problems"]))
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
