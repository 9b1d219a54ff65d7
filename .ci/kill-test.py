#!/usr/bin/env python3
"""Kills a bot series at random moments and checks what each kill left behind.

Usage: kill-test.py GAME_DLL OUT_DIR [KILLS]

The same data folder carries on from kill to kill. After each kill: the store is one JSON object whose player record
decodes, no level is lost (the level never goes down), nothing was set aside as damaged, and the next start (which
loads what the kill left) writes no error line. A last run loads the final store and reports no error."""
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


def level_of(record: bytes) -> int:
    """The Level field (second element) of the player record's MessagePack array."""
    if not record or not (0x90 <= record[0] <= 0x9F or record[0] in (0xDC, 0xDD)):
        raise ValueError(f"the record is not an array (first byte {record[:1].hex()})")
    at = 1 if record[0] <= 0x9F else (3 if record[0] == 0xDC else 5)
    at += 1  # Ads, a bool
    code = record[at]
    if code <= 0x7F:
        return code
    if code >= 0xE0:
        return code - 0x100
    forms = {0xCC: ">B", 0xCD: ">H", 0xCE: ">I", 0xCF: ">Q", 0xD0: ">b", 0xD1: ">h", 0xD2: ">i", 0xD3: ">q"}
    if code not in forms:
        raise ValueError(f"Level is not a whole number (code {code:#x})")
    return struct.unpack_from(forms[code], record, at + 1)[0]


def check_store(folder: str) -> int:
    """The level in the store, or -1 when there is no store yet; raises on anything damaged."""
    names = os.listdir(folder)
    bad = [n for n in names if ".bad-" in n]
    if bad:
        raise ValueError(f"set aside as damaged: {bad}")
    path = os.path.join(folder, "store.json")
    if not os.path.exists(path):
        return -1
    with open(path, "rb") as f:
        values = json.loads(f.read().decode("utf-8-sig"))
    damaged = [k for k in values if ".damaged" in k]
    if damaged:
        raise ValueError(f"damaged records kept aside: {damaged}")
    if "saveKey" not in values:
        return -1
    return level_of(base64.b64decode(values["saveKey"], validate=True))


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
    last_level, failures = -1, []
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
            level = check_store(data)
        except (ValueError, KeyError, json.JSONDecodeError, UnicodeDecodeError, struct.error) as e:
            failures.append(f"kill {k}: the store is damaged: {e}")
            break
        if level < last_level:
            failures.append(f"kill {k}: progress lost, level {last_level} -> {level}")
        print(f"kill {k:2d}: level {level}", flush=True)
        last_level = max(last_level, level)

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
        if last_level >= 0 and r["level"] != last_level:
            failures.append(f"the final load shows level {r['level']}, the store held {last_level}")
    print(f"{kills} kills in {time.monotonic() - started:.0f} s, last level {last_level}")
    for f in failures:
        print("FAILED: " + f)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
