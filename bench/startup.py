#!/usr/bin/env python3
"""Start-up and memory of the game against a bare Raylib-cs window, run by run in turn.

Builds the bare reference (bench/BareWindow) and the game as it is installed (`dotnet publish`,
which compiles it ahead to native code), fills a content cache of its own, then times each case
A B A B ... and prints, for every figure, min / median / max of the runs and of the A/B ratio
pair by pair. Nothing of the user's own data or cache is touched: both live in a temporary folder.

  bench/startup.py [--runs 7] [--pin 0,1] [--display :N]

Without DISPLAY set it starts Xvfb on --display (default :99) and stops it at the end.
"""
import argparse
import json
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def build(out):
    def run(*cmd):
        subprocess.run(cmd, cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
    run("dotnet", "build", "-c", "Release", "bench/BareWindow")
    run("dotnet", "publish", "src/Twinlink.Desktop", "-c", "Release", "-o", out)
    return os.path.join(ROOT, "bench/BareWindow/bin/Release/net10.0/bare-window"), os.path.join(out, "twinlink")


def virtual_screen(env, display):
    """Starts Xvfb on display and points env at it when env has no DISPLAY; the process to stop, or None."""
    if env.get("DISPLAY"):
        return None
    xvfb = subprocess.Popen(["Xvfb", display, "-screen", "0", "1280x1024x24"], stderr=subprocess.DEVNULL)
    env["DISPLAY"] = display
    time.sleep(1)
    return xvfb


def stop_screen(xvfb):
    """Stops what virtual_screen started, if anything."""
    if xvfb:
        xvfb.terminate()
        xvfb.wait()


def measure(cmd, env, cpus):
    """One run: wall s, cpu s, peak RSS MiB, and what it wrote to stderr."""
    def pin():
        if cpus:
            os.sched_setaffinity(0, cpus)
    start = time.monotonic()
    p = subprocess.Popen(cmd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, preexec_fn=pin)
    err = p.stderr.read().decode(errors="replace")
    _, status, use = os.wait4(p.pid, 0)
    wall = time.monotonic() - start
    p.returncode = os.waitstatus_to_exitcode(status)
    if p.returncode != 0:
        sys.exit(f"{' '.join(cmd)} exited with {p.returncode}:\n{err}")
    return {"wall s": wall, "cpu s": use.ru_utime + use.ru_stime, "peak MiB": use.ru_maxrss / 1024}, err


def largest_board(work):
    """A data dir holding a saved game at level 20, the largest board (9x8), opened straight into play."""
    data = os.path.join(work, "board")
    os.makedirs(data)
    with open(os.path.join(data, "prefs.json"), "w") as f:
        json.dump({"version": 1, "ints": {"LVEV_NE12112MM": 20}, "floats": {}, "strings": {}}, f)
    return data


def first_frame(err, pattern):
    m = re.search(pattern + r" at ([0-9.]+) s", err)
    return float(m.group(1)) if m else None


def stats(values):
    return min(values), statistics.median(values), max(values)


def row(name, values):
    lo, med, hi = stats(values)
    print(f"  {name:<28} {lo:9.3f} {med:9.3f} {hi:9.3f}")


def paired(title, a_cmd, b_cmd, env, runs, cpus, a_first=None, b_first=None):
    print(f"\n{title}\n  A = {' '.join(a_cmd)}\n  B = {' '.join(b_cmd) if b_cmd else '(none)'}")
    print(f"  {'':<28} {'min':>9} {'median':>9} {'max':>9}")
    a, b = [], []
    measure(a_cmd, env, cpus)  # warm-up, not counted
    if b_cmd:
        measure(b_cmd, env, cpus)
    for _ in range(runs):
        ra, ea = measure(a_cmd, env, cpus)
        if a_first:
            ra["first frame s"] = first_frame(ea, a_first)
        a.append(ra)
        if b_cmd:
            rb, eb = measure(b_cmd, env, cpus)
            if b_first:
                rb["first frame s"] = first_frame(eb, b_first)
            b.append(rb)
    for key in a[0]:
        row("A " + key, [r[key] for r in a])
    for key in (b[0] if b else []):
        row("B " + key, [r[key] for r in b])
    for key in (b[0] if b else []):
        row("A/B " + key, [x[key] / y[key] for x, y in zip(a, b)])
        if key == "peak MiB":
            row("A-B peak MiB", [x[key] - y[key] for x, y in zip(a, b)])


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--runs", type=int, default=7)
    ap.add_argument("--pin", help="run every command on these CPUs, e.g. 0,1")
    ap.add_argument("--display", default=":99")
    args = ap.parse_args()
    cpus = {int(c) for c in args.pin.split(",")} if args.pin else None

    work = tempfile.mkdtemp(prefix="twinlink-bench-")
    xvfb = None
    try:
        bare, game = build(os.path.join(work, "game"))
        env = dict(os.environ, XDG_CACHE_HOME=os.path.join(work, "cache"), XDG_DATA_HOME=os.path.join(work, "data"))
        xvfb = virtual_screen(env, args.display)

        # A start with a full cache is what a player has from the second start on.
        menu_data = os.path.join(work, "menu")
        marks = os.path.join(work, "cache", "twinlink")
        for _ in range(20):
            measure([game, "--frames", "120", "--data-dir", menu_data], env, None)
            if any(os.path.exists(os.path.join(marks, d, "complete")) for d in os.listdir(marks)):
                break

        board_data = largest_board(work)

        print(f"{args.runs} runs of each, in turn; {'pinned to CPUs ' + args.pin if cpus else 'all CPUs'}")
        paired("A whole run to the first menu frame and out, against a bare window's",
               [game, "--frames", "1", "--data-dir", menu_data, "--window", "540x960", "--verbose"], [bare, "--timing"],
               env, args.runs, cpus, a_first="first game frame presented", b_first="first frame presented")
        paired("Playing the largest board for two seconds",
               [game, "--mode", "normal", "--frames", "120", "--data-dir", board_data, "--window", "540x960"], [bare],
               env, args.runs, cpus)
        paired("Headless, one frame", [game, "--headless", "--frames", "1", "--data-dir", menu_data], None, env, args.runs, cpus)
    finally:
        stop_screen(xvfb)
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
