#!/usr/bin/env python3
"""Kills headless bot runs at random moments and counts the levels won before each kill that the next start loses.

    python3 bench/scripts/kill-during-bot.py APP_DLL [KILLS] [PARALLEL] [SEED]

Each run plays with its own data folder; SIGKILL (no chance to save) comes 1 to 16 seconds in (a whole run takes about 12). A level counts as won
when the bot printed it; it counts as kept when the saved level number (or the saved "level won" mark) has moved
past it. Prints "kill-during-bot: kills=N won=N kept=N lost=N" last.
"""
import json, os, random, signal, subprocess, sys, tempfile, threading, time

dll = sys.argv[1]
kills = int(sys.argv[2]) if len(sys.argv) > 2 else 100
parallel = int(sys.argv[3]) if len(sys.argv) > 3 else 8
rng = random.Random(int(sys.argv[4]) if len(sys.argv) > 4 else 17)
delays = [rng.uniform(1.0, float(os.environ.get("KILL_WITHIN", "16"))) for _ in range(kills)]
LEVELS_PER_ROUND = 5
results = []
lock = threading.Lock()

def saved_progress(folder):
    path = os.path.join(folder, "prefs.json")
    if not os.path.exists(path):
        return 0
    entries = json.load(open(path))["entries"]
    level = entries.get("stickshot.level", {}).get("value", 1)
    rounds = entries.get("stickshot.round", {}).get("value", 1)
    won_mark = entries.get("stickshot.levelWon", {}).get("value")
    # Levels passed: whole rounds cleared, then the stored level is the next to play; a won mark on it means it was won too.
    return (rounds - 1) * LEVELS_PER_ROUND + (level - 1) + (1 if won_mark == level else 0)

def one(i):
    folder = tempfile.mkdtemp(prefix="stickshot-kill-")
    p = subprocess.Popen(["dotnet", dll, "--headless", "--bot", "--data-dir", folder],
                         stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    won = [0]
    def read():
        for line in p.stdout:
            if line.startswith("bot: ") and " won in " in line:
                won[0] += 1
    t = threading.Thread(target=read); t.start()
    time.sleep(delays[i])
    finished = p.poll() is not None
    if not finished:
        p.send_signal(signal.SIGKILL)
    p.wait(); t.join()
    kept = saved_progress(folder)
    with lock:
        results.append((delays[i], won[0], kept, finished))

threads = []
for i in range(kills):
    while True:
        with lock:
            running = sum(1 for th in threads if th.is_alive())
        if running < parallel: break
        time.sleep(0.05)
    th = threading.Thread(target=one, args=(i,)); th.start(); threads.append(th)
for th in threads: th.join()

killed = [r for r in results if not r[3]]
won = sum(r[1] for r in killed)
lost = sum(max(0, r[1] - r[2]) for r in killed)
finished = sum(1 for r in results if r[3])
for d, w, k, f in sorted(results):
    print(f"after {d:5.1f}s: won {w}, kept {k}{' (run had ended)' if f else ''}")
print(f"kill-during-bot: kills={len(killed)} (runs that ended first: {finished}) won={won} kept={won - lost} lost={lost}")
