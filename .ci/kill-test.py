#!/usr/bin/env python3
"""Kills a bot series at random moments and checks what each kill left behind.

Usage: kill-test.py GAME_DLL OUT_DIR [KILLS]

The same data folder carries on from kill to kill. After each kill: the store is one JSON object whose player record
decodes, no level is lost (the level never goes down), no money is lost, nothing was set aside as damaged, and the
next start (which loads what the kill left) writes no error line. Money is what the record holds plus the price of an
upgrade carried in hand (paid back at the next start); it may go down only when something was bought in between (an
upgrade fitted or a car), and what a run earns counts once its result is claimed, so a kill before the claim loses
that run's earnings and nothing else. A last run loads the final store and reports no error, its level and money."""
import base64
import json
import os
import random
import signal
import struct
import subprocess
import sys
import time

WARM_LINE = "Compiled "  # the line the game writes once its warm-up is done


def unpack(data: bytes, at: int = 0):
    """One MessagePack value at `at`: (value, where the next one starts). Only the forms a record uses."""
    code = data[at]
    at += 1
    if code <= 0x7F:
        return code, at
    if code >= 0xE0:
        return code - 0x100, at
    if 0x90 <= code <= 0x9F or code in (0xDC, 0xDD):
        if code <= 0x9F:
            n = code - 0x90
        else:
            size = 2 if code == 0xDC else 4
            n = int.from_bytes(data[at:at + size], "big")
            at += size
        items = []
        for _ in range(n):
            item, at = unpack(data, at)
            items.append(item)
        return items, at
    if code == 0xC0:
        return None, at
    if code in (0xC2, 0xC3):
        return code == 0xC3, at
    forms = {0xCA: ">f", 0xCB: ">d", 0xCC: ">B", 0xCD: ">H", 0xCE: ">I", 0xCF: ">Q",
             0xD0: ">b", 0xD1: ">h", 0xD2: ">i", 0xD3: ">q"}
    if code not in forms:
        raise ValueError(f"unexpected MessagePack code {code:#x} at byte {at - 1}")
    return struct.unpack_from(forms[code], data, at)[0], at + struct.calcsize(forms[code])


class Progress:
    """What a stored player record holds that must never go back."""

    def __init__(self, record: bytes):
        fields, _ = unpack(record)
        if not isinstance(fields, list) or len(fields) < 8 or not isinstance(fields[1], int):
            raise ValueError("the record is not the player record's array")
        self.level = fields[1]
        # Money, plus the price of an upgrade carried in hand (Money at 3, playerUpgradeCost at 7).
        self.money = float(fields[3]) + float(fields[7])
        cars = fields[4] or []
        # Upgrade levels (SpeedLevel, armorLevel, bumperLevel, WheelsLevel, weaponLevel) and cars owned.
        self.fitted = sum(int(c[i]) for c in cars for i in (3, 5, 6, 7, 8))
        self.cars = sum(1 for c in cars if c[1])

    def __str__(self):
        return f"level {self.level}, money {self.money:.0f}, {self.fitted} upgrades, {self.cars} cars"


def check_store(folder: str):
    """The progress in the store, or None when there is no store yet; raises on anything damaged."""
    names = os.listdir(folder)
    bad = [n for n in names if ".bad-" in n]
    if bad:
        raise ValueError(f"set aside as damaged: {bad}")
    path = os.path.join(folder, "store.json")
    if not os.path.exists(path):
        return None
    with open(path, "rb") as f:
        values = json.loads(f.read().decode("utf-8-sig"))
    damaged = [k for k in values if ".damaged" in k]
    if damaged:
        raise ValueError(f"damaged records kept aside: {damaged}")
    if "saveKey" not in values:
        return None
    return Progress(base64.b64decode(values["saveKey"], validate=True))


def went_back(before, now) -> str:
    """Why `now` lost progress that `before` held, or an empty string."""
    if before is None:
        return ""
    if now is None:
        return f"the record is gone (it held {before})"
    if now.level < before.level:
        return f"level {before.level} -> {now.level}"
    if now.fitted < before.fitted or now.cars < before.cars:
        return f"purchases lost: {before} -> {now}"
    bought = now.fitted > before.fitted or now.cars > before.cars
    if now.money < before.money and not bought:
        return f"money {before.money:.0f} -> {now.money:.0f} with nothing bought"
    return ""


def errors_in(log_path: str) -> list:
    with open(log_path, encoding="utf-8", errors="replace") as f:
        return [line.rstrip() for line in f if line.startswith("error:")]


def main() -> int:
    game, out = sys.argv[1], sys.argv[2]
    kills = int(sys.argv[3]) if len(sys.argv) > 3 else 30
    rng = random.Random(20261225)
    data = os.path.join(out, "data")
    os.makedirs(data, exist_ok=True)
    base = ["dotnet", game, "--headless", "--autoplay", "--runs", "1000000", "--frames", "2000000000", "--seed", "7",
            "--data-dir", data]
    env = dict(os.environ, NO_COLOR="1")
    last, failures = None, []
    started = time.monotonic()
    # One whole run first: from the garage on, a run is short enough for kills to land on either side of its claim.
    first = base[:5] + ["1"] + base[6:]
    with open(os.path.join(out, "first-run.log"), "w") as log:
        code = subprocess.call(first, stdout=subprocess.DEVNULL, stderr=log, env=env)
    if code != 0:
        print(f"FAILED: the first run ended with code {code}: {' '.join(first)}")
        return 1
    for k in range(kills):
        log_path = os.path.join(out, f"kill-{k:02d}.log")
        with open(log_path, "w") as log:
            proc = subprocess.Popen(base, stdout=subprocess.DEVNULL, stderr=log, env=env)
        # Wait for the warm-up to end, then let it play for a random while: saves come with every event.
        deadline = time.monotonic() + 60
        while time.monotonic() < deadline and proc.poll() is None:
            with open(log_path, encoding="utf-8", errors="replace") as f:
                if WARM_LINE in f.read():
                    break
            time.sleep(0.05)
        time.sleep(rng.uniform(0.1, 4.0))
        if proc.poll() is not None:
            failures.append(f"kill {k}: the game ended by itself with code {proc.returncode}")
        else:
            proc.send_signal(signal.SIGKILL)
        proc.wait()
        errs = errors_in(log_path)
        if errs:
            failures.append(f"kill {k}: the run (started on what kill {k - 1} left) wrote errors: {errs[:3]}")
        try:
            now = check_store(data)
        except (ValueError, KeyError, IndexError, TypeError, json.JSONDecodeError, UnicodeDecodeError, struct.error) as e:
            failures.append(f"kill {k}: the store is damaged: {e}")
            break
        lost = went_back(last, now)
        if lost:
            failures.append(f"kill {k}: progress lost, {lost}")
        print(f"kill {k:2d}: {now if now is not None else 'no record yet'}", flush=True)
        last = now

    # The store each kill left was loaded by the next start; the last one is loaded here.
    report = os.path.join(out, "final.json")
    final_log = os.path.join(out, "final.log")
    with open(final_log, "w") as log:
        code = subprocess.call(["dotnet", game, "--headless", "--frames", "1", "--data-dir", data, "--report", report],
                               stdout=subprocess.DEVNULL, stderr=log, env=env)
    if code != 0:
        failures.append(f"the final load ended with code {code}")
    else:
        with open(report) as f:
            r = json.load(f)
        if r["errors"] != 0:
            failures.append(f"the final load wrote errors: {errors_in(final_log)[:3]}")
        if last is not None and r["level"] != last.level:
            failures.append(f"the final load shows level {r['level']}, the store held {last.level}")
        # The report gives money as a whole number; the store's money moves in whole units.
        if last is not None and abs(r["money"] - last.money) >= 1:
            failures.append(f"the final load shows money {r['money']}, the store held {last.money:.0f}")
    print(f"{kills} kills in {time.monotonic() - started:.0f} s, last: {last}")
    for f in failures:
        print("FAILED: " + f)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
