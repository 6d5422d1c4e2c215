#!/usr/bin/env python3
"""Damaged, strange and hostile files, from outside: every data file and every packaged file of the built program is
replaced in turn by each shape below, and the program is started over it under Xvfb with a time bound. Each run ends
in one of these outcomes, and the run as a whole fails when any run is a crash, a hang or a silent loss:

  played      the game reached play; nothing of the player's was lost, or what was lost was told to the player
  named       the game refused to start, with a message in the window (and on stderr) naming the packaged file
  crash       a stack trace, a signal, or an exit code the program never gives
  hang        the program was still running at the bound
  stuck       neither play nor a message naming the file
  silent loss the player's coins, statistics, settings, game in progress, records or pictures changed untold,
              the game believed it was a first launch, or a damaged copy was written over

  apt-get install -y xvfb xauth libgl1-mesa-dri        # Debian
  dotnet build src/Loomfall.Desktop                     # or publish, and pass the program with --program
  tools/outside-run.py [--program PATH] [--jobs N] [--bound SECONDS] [--only SUBSTRING] [--keep DIR]

The data files come from three real runs of the program on a fresh data folder (a first launch, a won game, a game
left in progress), with an achievements record and the player's own pictures added as the game writes them.
"""

import argparse
import concurrent.futures
import json
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import time

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEFAULT_PROGRAM = os.path.join(REPO, "src", "Loomfall.Desktop", "bin", "Debug", "net10.0", "Loomfall.Desktop")

# The player's files in the data folder, each with its previous copy. The log and the analytics log are appended to,
# not kept: only the analytics log is replaced here (the log writer belongs to the host's start, before any of this).
KEPT = ["preferences.json", "JsonTest.json", "gameservices.json", "reminders.json", "userdefined-background", "userdefined_backcard"]
APPENDED = ["analytics.log"]
SHAPES = ["empty", "garbage", "cut short", "lone surrogate", "folder", "named pipe", "link to /dev/zero", "oversized", "dangling link"]
PACKAGED_SHAPES = ["missing", "empty", "garbage", "cut short", "lone surrogate", "folder", "named pipe", "link to /dev/zero", "oversized", "dangling link"]
WATCHED_KEYS = ["COIN_COUNT", "MAGIC_COUNT", "GAMES_WON0", "HIGHTEST_SCORE0", "REAL_WIN_COUNT", "SETTING_TAP_MOVE", "SETTING_AUTOHINTS"]
TOLD = "damaged data, told the player:"


def env():
    e = dict(os.environ)
    e.update(LIBGL_ALWAYS_SOFTWARE="1", ALSOFT_DRIVERS="null", LOOMFALL_TEST_SCENE="")
    e.pop("ALSOFT_CONF", None)
    return e


def run(program, args, bound):
    """Runs the program under its own Xvfb; returns (exit code or 'hang', stdout, stderr)."""
    # The program's own exit code is said by a shell inside xvfb-run: xvfb-run gives 5 of its own when its clean-up
    # trips, whatever the program did.
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 1024x1024x24 -nolisten tcp", "sh", "-c", '"$0" "$@"; echo "program exit $?" >&2', program] + args
    p = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.PIPE, env=env(), start_new_session=True)
    try:
        out, err = p.communicate(timeout=bound)
        out, err = out.decode("utf-8", "replace"), err.decode("utf-8", "replace")
        said = [line for line in err.splitlines() if line.startswith("program exit ")]
        code = int(said[-1].split()[-1]) if said else p.returncode
        return code, out, err
    except subprocess.TimeoutExpired:
        os.killpg(p.pid, signal.SIGKILL)
        out, err = p.communicate()
        return "hang", out.decode("utf-8", "replace"), err.decode("utf-8", "replace")


def prefs(folder):
    try:
        with open(os.path.join(folder, "preferences.json"), encoding="utf-8") as f:
            d = json.load(f)
        return {**d.get("ints", {}), **d.get("floats", {}), **d.get("strings", {})}
    except (OSError, ValueError):
        return None


def read(path):
    try:
        if os.path.isfile(path) and not os.path.islink(path):
            with open(path, "rb") as f:
                return f.read()
    except OSError:
        pass
    return None


def seed(program, work, bound):
    data = os.path.join(work, "seed")
    shot = os.path.join(work, "guide.png")
    script = os.path.join(work, "leave.txt")
    with open(script, "w") as f:
        f.write("wait-state Player 40\nwait 1\nquit\n")
    steps = [
        ["--data-dir", data, "--window", "540x960", "--screenshot", shot, "--after", "3"],
        ["--data-dir", data, "--window", "540x960", "--autoplay", "--exit-on-win"],
        ["--data-dir", data, "--window", "540x960", "--script", script],
    ]
    for args in steps:
        code, out, err = run(program, args, bound * 2)
        if code != 0:
            sys.exit(f"outside-run: the seed run {args} failed ({code}):\n{out}\n{err}")
    record = '{\n  "achievements": {\n    "crown": {\n      "progress": 40,\n      "steps": 3\n    }\n  },\n  "leaderboards": {\n    "daily": 1200\n  }\n}'
    for name in ["gameservices.json", "gameservices.json.bak"]:
        with open(os.path.join(data, name), "w") as f:
            f.write(record)
    for name in ["userdefined-background", "userdefined_backcard"]:
        for suffix in ["", ".bak"]:
            shutil.copyfile(shot, os.path.join(data, name + suffix))
    p = prefs(data)
    if not p or p.get("HAVE_DATA") != 1 or p.get("GAMES_WON0", 0) < 1:
        sys.exit(f"outside-run: the seed has no game in progress or no win: {p}")
    return data


def remove(path):
    if os.path.islink(path) or os.path.isfile(path) or (os.path.exists(path) and not os.path.isdir(path)):
        os.remove(path)
    elif os.path.isdir(path):
        shutil.rmtree(path)


def make(path, shape, good, rng):
    """Puts the shape where the file was; returns the bytes now there when it is a file."""
    remove(path)
    if shape == "missing":
        return None
    if shape == "folder":
        os.makedirs(os.path.join(path, "inside"))
        return None
    if shape == "named pipe":
        os.mkfifo(path)
        return None
    if shape == "link to /dev/zero":
        os.symlink("/dev/zero", path)
        return None
    if shape == "dangling link":
        os.symlink(path + ".nowhere", path)
        return None
    if shape == "oversized":
        with open(path, "wb") as f:
            f.truncate(3 << 30)
        return None
    data = {
        "empty": b"",
        "garbage": bytes(rng.randrange(256) for _ in range(300)),
        "cut short": good[: max(1, len(good) // 2)],
        # An escape that makes no text at the start of every name and every text value.
        "lone surrogate": re.sub(rb'([{,:\[]\s*)"', rb'\1"\\ud800', good) if good.lstrip(b"\xef\xbb\xbf \n").startswith(b"{") else b'{"\\ud800": "\\ud800"}',
    }[shape]
    with open(path, "wb") as f:
        f.write(data)
    return data


def cases(seed_dir, app):
    out = []
    for name in KEPT:
        for shape in SHAPES:
            out.append(("data", [name], shape))
            out.append(("data", [name + ".bak"], shape))
            out.append(("data", [name, name + ".bak"], shape))
    for name in APPENDED:
        for shape in SHAPES:
            out.append(("data", [name], shape))
    data_root = os.path.join(app, "Data")
    for root, _, files in os.walk(data_root):
        for f in sorted(files):
            rel = os.path.relpath(os.path.join(root, f), app)
            for shape in PACKAGED_SHAPES:
                out.append(("packaged", [rel], shape))
    return out


def one(args):
    program_dir, program_name, seed_dir, work, bound, index, (kind, names, shape) = args
    case = os.path.join(work, f"case{index}")
    data = os.path.join(case, "data")
    shutil.copytree(seed_dir, data, symlinks=True)
    rng = random.Random(index)
    app = program_dir
    damaged = {}
    if kind == "packaged":
        app = os.path.join(case, "app")
        subprocess.run(["cp", "-al", program_dir, app], check=True)
        for rel in names:
            target = os.path.join(app, rel)
            good = read(target) or b""
            damaged[rel] = make(target, shape, good, rng)
    else:
        for name in names:
            target = os.path.join(data, name)
            good = read(target) or b""
            damaged[name] = make(target, shape, good, rng)
    before = prefs(seed_dir)
    script = os.path.join(case, "script.txt")
    with open(script, "w") as f:
        f.write(f"wait-state Player {max(5, bound - 20)}\nwait 1\nscreenshot {os.path.join(case, 'shot.png')}\nquit\n")
    started = time.time()
    code, out, err = run(os.path.join(app, program_name), ["--data-dir", data, "--window", "540x960", "--script", script], bound)
    seconds = time.time() - started
    text = out + err
    label = f"{kind} {' + '.join(names)} as {shape}"
    outcome, why = judge(kind, names, shape, code, text, before, seed_dir, data, damaged, app)
    if outcome in ("played", "named"):
        shutil.rmtree(case, ignore_errors=True)
    return label, outcome, why, seconds, code


def judge(kind, names, shape, code, text, before, seed_dir, data, damaged, app):
    if code == "hang":
        return "hang", "still running at the bound"
    if "Unhandled exception" in text or "\n   at " in text or (isinstance(code, int) and (code < 0 or code > 2)):
        return "crash", f"exit {code}: " + text[-600:]
    played = "script: quit" in text and code == 0
    if not played:
        if kind == "packaged" and code == 1 and "Loomfall cannot start" in text and os.path.join(app, names[0]) in text:
            return "named", "the window names the file"
        return "stuck", f"exit {code}: " + text[-600:]
    if kind == "packaged":
        return "played", ""
    told = TOLD in text
    after = prefs(data) or {}
    problems = []
    if after.get("LAUNCH_COUNT", 0) < 2:
        problems.append("believes it is a first launch")
    if "FirstSendCardState" in text:
        problems.append("dealt a first-launch game")
    for key in WATCHED_KEYS:
        if before.get(key) != after.get(key):
            problems.append(f"{key} {before.get(key)} -> {after.get(key)}")
    seed_game = read(os.path.join(seed_dir, "JsonTest.json"))
    if read(os.path.join(data, "JsonTest.json")) != seed_game:
        problems.append("the game in progress changed")
    # The record is only written when something is reported: what counts is what the next start would read.
    record = None
    for copy in ["gameservices.json", "gameservices.json.bak"]:
        try:
            record = json.loads(read(os.path.join(data, copy)) or b"")
            break
        except ValueError:
            continue
    if record != json.loads(read(os.path.join(seed_dir, "gameservices.json"))):
        problems.append("the achievements record changed")
    for picture in ["userdefined-background", "userdefined_backcard"]:
        if read(os.path.join(data, picture)) != read(os.path.join(seed_dir, picture)):
            problems.append(f"{picture} changed")
    # A damaged copy is kept as it was, under its own name or moved aside: never written over.
    present = set()
    for f in os.listdir(data):
        b = read(os.path.join(data, f))
        if b is not None:
            present.add(b)
    # (A damaged previous copy beside a good file holds nothing the file lacks; the next save may refresh it.)
    for name, bytes_ in damaged.items():
        if bytes_ is not None and bytes_ not in present and name not in APPENDED and (len(names) == 2 or not name.endswith(".bak")):
            problems.append(f"the damaged {name} was written over")
    overwritten = [p for p in problems if "written over" in p or "first launch" in p]
    if overwritten or (problems and not told):
        return "silent loss", "; ".join(problems) + ("" if told else " (nothing told)")
    return "played", ("told: " + "; ".join(problems)) if problems else ""


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--program", default=DEFAULT_PROGRAM)
    ap.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) - 2))
    ap.add_argument("--bound", type=int, default=60, help="seconds a run may take before it counts as a hang")
    ap.add_argument("--only", default=None, help="run only the cases whose label holds this text (alternatives separated by |)")
    ap.add_argument("--keep", default=None, help="work folder to keep (failed cases stay there)")
    a = ap.parse_args()
    program = os.path.abspath(a.program)
    if not os.access(program, os.X_OK):
        sys.exit(f"outside-run: no program at {program} (dotnet build src/Loomfall.Desktop first)")
    work = a.keep or tempfile.mkdtemp(prefix="loomfall-outside-")
    os.makedirs(work, exist_ok=True)
    seed_dir = seed(program, work, a.bound)
    program_dir, program_name = os.path.dirname(program), os.path.basename(program)
    all_cases = cases(seed_dir, program_dir)
    if a.only:
        wanted = a.only.split("|")
        all_cases = [c for c in all_cases if any(w in f"{c[0]} {' + '.join(c[1])} as {c[2]}" for w in wanted)]
    print(f"outside-run: {len(all_cases)} runs of {program}, {a.jobs} at a time, bound {a.bound} s; work in {work}", flush=True)
    counts = {}
    failures = []
    longest = 0.0
    jobs = [(program_dir, program_name, seed_dir, work, a.bound, i, c) for i, c in enumerate(all_cases)]
    with concurrent.futures.ThreadPoolExecutor(max_workers=a.jobs) as pool:
        for label, outcome, why, seconds, code in pool.map(one, jobs):
            counts[outcome] = counts.get(outcome, 0) + 1
            longest = max(longest, seconds)
            if outcome not in ("played", "named"):
                failures.append((label, outcome, why))
                print(f"  {outcome}: {label}: {why}", flush=True)
            elif why:
                print(f"  {outcome}: {label}: {why}", flush=True)
    print("outside-run: " + ", ".join(f"{k} {v}" for k, v in sorted(counts.items())) + f"; longest run {longest:.1f} s")
    bad = sum(counts.get(k, 0) for k in ("crash", "hang", "stuck", "silent loss"))
    print(f"{len(all_cases) - bad} passed, {bad} failed")
    if not a.keep and not failures:
        shutil.rmtree(work, ignore_errors=True)
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
