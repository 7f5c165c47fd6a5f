#!/usr/bin/env python3
"""What the game costs while it rests, against a bare Raylib-cs window drawing 60 frames a second.

Builds the bare reference (bench/BareWindow --seconds) and the game as it is installed (see
startup.py; --game PATH takes a built twinlink instead), then, run after run in turn on the same
virtual screen, starts the bare window and the game in each case, lets it settle, and counts over
--seconds seconds the CPU time of all the process's threads and their wakeups (voluntary and
involuntary context switches, summed over /proc/PID/task/*/status). Every figure of the game is
given as a ratio against the bare window's of the same round, min / median / max:

  menu     the main menu, untouched
  board    a level just dealt, untouched, its clock running
  clear    the level-clear panel at rest (a saved board of one pair, taken with two clicks,
           counted from 5 s after, once its stars and count-up are done)
  paused   a level with the settings panel open (the clock stops)
  away     a level with the keyboard focus on another window (the game stands still)
  playing  the demo playing a level
  replay   a recorded run (tests/Twinlink.Tests/Runs/recorded/normal-new.twrun) replayed in its window at 1x

With --latency N it times instead N presses on a tile of an untouched board to the window
showing the tile selected (or let go), read from the X server every few milliseconds; with --soon
each press comes 0-400 ms after the window showed the last, as a quick player's do.

  bench/idle.py [--runs 5] [--seconds 4] [--settle 3] [--display :N] [--game PATH] [--only menu,board]
                [--vs REF [--vs-game PATH]] [--latency N [--soon]]

With --vs REF the game as committed at REF (say main) is published alongside and measured right
after this tree's in every case of every round.

Without DISPLAY set it starts Xvfb on --display (default :99) and stops it at the end.
"""
import argparse
import base64
import ctypes
import json
import os
import random
import shutil
import statistics
import struct
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import frames  # noqa: E402
import startup  # noqa: E402

TICK = os.sysconf("SC_CLK_TCK")
CASES = ["menu", "board", "clear", "paused", "away", "playing", "replay"]
RECORDED = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "tests", "Twinlink.Tests", "Runs", "recorded", "normal-new.twrun")
# Window pixels at 540x960: the settings button, and the two bottom-left tiles of level 1's board.
GEAR = (502, 38)
PAIR = [(110, 612), (174, 612)]


def counters(pid):
    """CPU seconds and context switches of every thread of a process so far."""
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    cpu = (int(fields[11]) + int(fields[12])) / TICK
    switches = 0
    for task in os.listdir(f"/proc/{pid}/task"):
        try:
            with open(f"/proc/{pid}/task/{task}/status") as f:
                for line in f:
                    if "ctxt_switches" in line:
                        switches += int(line.split()[1])
        except FileNotFoundError:
            pass  # a thread that ended meanwhile
    return cpu, switches


def xdo(env, *args):
    subprocess.run(["xdotool", *args], env=env, check=True, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)


def window_of(env, pid, timeout=30):
    end = time.monotonic() + timeout
    while time.monotonic() < end:
        p = subprocess.run(["xdotool", "search", "--onlyvisible", "--pid", str(pid), "--name", "^Twinlink$"],
                           env=env, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)
        if p.returncode == 0 and p.stdout.strip():
            return p.stdout.split()[0].decode()
        time.sleep(0.1)
    sys.exit("the game's window never appeared")


def click(env, wid, at):
    xdo(env, "mousemove", "--window", wid, str(at[0]), str(at[1]), "mousedown", "1", "sleep", "0.1", "mouseup", "1")


def data_dir(work, name, board=None):
    """A player's data dir who has been taught the rule; with a board, a saved level 1 holding just it."""
    d = os.path.join(work, name)
    shutil.rmtree(d, ignore_errors=True)
    os.makedirs(d)
    prefs = {"version": 1, "ints": {"teachp": 1}, "floats": {}, "strings": {}}
    if board is not None:
        prefs["ints"]["LVEV_NE12112MM"] = 1
        prefs["floats"]["TIME2112MM"] = 100.0
        prefs["strings"]["ROWARR12212MM"] = base64.b64encode(bytes([1]) + b"".join(struct.pack("<i", v) for v in board)).decode()
    with open(os.path.join(d, "prefs.json"), "w") as f:
        json.dump(prefs, f)
    return d


def one_pair():
    """Level 1 is 4 rows of 6 with a margin: one pair of the first picture at the bottom left."""
    cells = [-1] * (6 * 8)
    cells[1 * 8 + 1] = cells[1 * 8 + 2] = 0
    return cells


class Screen:
    """Reads a window's pixels straight from the X server, a few milliseconds a look."""

    def __init__(self, display):
        self.x11 = ctypes.CDLL("libX11.so.6")
        self.x11.XOpenDisplay.restype = ctypes.c_void_p
        self.x11.XGetImage.restype = ctypes.c_void_p
        self.x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                                       ctypes.c_ulong, ctypes.c_int]
        self.x11.XFree.argtypes = [ctypes.c_void_p]
        self.d = self.x11.XOpenDisplay(display.encode())

    def region(self, wid, x, y, w, h):
        img = self.x11.XGetImage(self.d, int(wid), x, y, w, h, 0xFFFFFFFF, 2)
        if not img:
            return None
        # XImage on a 64-bit Xlib: data at 16, bytes_per_line at 44.
        data = ctypes.c_void_p.from_address(img + 16).value
        stride = ctypes.c_int.from_address(img + 44).value
        pixels = ctypes.string_at(data, stride * h)
        self.x11.XFree(ctypes.c_void_p(data))
        self.x11.XFree(ctypes.c_void_p(img))
        return pixels


def latency(game, env, work, clicks, soon=False):
    """Milliseconds from a press on a tile of an untouched board to the window showing it selected,
    press after press on the two bottom-left tiles in turn (different pictures in seed 3's first
    board, so each press moves the selection), a second or so apart so the game is at rest each time;
    with soon, 0-400 ms after the window showed the last one, as a quick player's come, some in the
    frames just after a change ends."""
    p = subprocess.Popen([game, "--window", "540x960", "--mode", "normal", "--seed", "3", "--data-dir", data_dir(work, "latency")],
                         env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    screen = Screen(env["DISPLAY"])
    got = []
    try:
        wid = window_of(env, p.pid)
        time.sleep(3)
        # Both tiles and their frames.
        area = (PAIR[0][0] - 40, PAIR[0][1] - 40, PAIR[1][0] - PAIR[0][0] + 80, 80)
        for i in range(clicks):
            x, y = PAIR[i % 2]
            xdo(env, "mousemove", "--window", wid, str(x), str(y))
            time.sleep(random.random() * 0.4 if soon and i > 0 else 0.8 + random.random() * 0.4)
            before = screen.region(wid, *area)
            start = time.monotonic()
            xdo(env, "mousedown", "1")
            while time.monotonic() - start < 1:
                if screen.region(wid, *area) != before:
                    got.append((time.monotonic() - start) * 1000)
                    break
            xdo(env, "mouseup", "1")
    finally:
        p.terminate()
        p.wait()
    return got


def measure(cmd, env, settle, seconds, act=None):
    p = subprocess.Popen(cmd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        if act:
            act(p.pid)
        time.sleep(settle)
        cpu0, sw0 = counters(p.pid)
        t0 = time.monotonic()
        time.sleep(seconds)
        cpu1, sw1 = counters(p.pid)
        t1 = time.monotonic()
    finally:
        p.terminate()
        p.wait()
    return (cpu1 - cpu0) / (t1 - t0), (sw1 - sw0) / (t1 - t0)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--seconds", type=float, default=4)
    ap.add_argument("--settle", type=float, default=3)
    ap.add_argument("--display", default=":99")
    ap.add_argument("--game", help="a built twinlink to measure instead of publishing this tree")
    ap.add_argument("--only", help="cases to run, comma-separated: " + ",".join(CASES))
    ap.add_argument("--latency", type=int, default=0, metavar="N",
                    help="instead of the cases: N presses on a tile of an untouched board, timed to the window showing them")
    ap.add_argument("--soon", action="store_true",
                    help="with --latency: each press 0-400 ms after the window showed the last, not a second after")
    ap.add_argument("--vs", metavar="REF", help="also measure the game as committed at this git ref, case by case in turn")
    ap.add_argument("--vs-game", metavar="PATH", help="with --vs: REF's twinlink, built already")
    args = ap.parse_args()
    cases = args.only.split(",") if args.only else CASES

    work = tempfile.mkdtemp(prefix="twinlink-idle-")
    xvfb = None
    try:
        if args.game:
            subprocess.run(["dotnet", "build", "-c", "Release", "bench/BareWindow"], cwd=startup.ROOT, check=True, stdout=subprocess.DEVNULL)
            bare, game = os.path.join(startup.ROOT, "bench/BareWindow/bin/Release/net10.0/bare-window"), args.game
        else:
            bare, game = startup.build(os.path.join(work, "game"))
        env = dict(os.environ, XDG_CACHE_HOME=os.path.join(work, "cache"), XDG_DATA_HOME=os.path.join(work, "data"))
        env.pop("TWINLINK_DRAW", None)
        games = {"this tree": game}
        if args.vs:
            games[args.vs] = args.vs_game or frames.build_ref(args.vs, work)
        xvfb = startup.virtual_screen(env, args.display)
        # The content cache filled first, as a player's second start has it.
        for g in games.values():
            for _ in range(3):
                subprocess.run([g, "--frames", "120", "--data-dir", data_dir(work, "warm")], env=env, stdout=subprocess.DEVNULL,
                               stderr=subprocess.DEVNULL)

        def focus_away(pid):
            window_of(env, pid)
            time.sleep(1.5)
            root = subprocess.run(["xwininfo", "-root"], env=env, stdout=subprocess.PIPE, check=True).stdout.decode()
            wid = next(line.split()[3] for line in root.splitlines() if "Window id:" in line)
            xdo(env, "windowfocus", str(int(wid, 16)))

        def settings(pid):
            wid = window_of(env, pid)
            time.sleep(1.5)
            click(env, wid, GEAR)

        def take_pair(pid):
            wid = window_of(env, pid)
            time.sleep(1.5)
            for at in PAIR:
                click(env, wid, at)
            # The panel's stars and count-up take about four seconds; the panel at rest is counted.
            time.sleep(2)

        if args.latency:
            print(f"press to picture, ms, {args.latency} presses a game, in turn; load average {os.getloadavg()[0]:.1f}")
            print(f"  {'':<26} {'min':>8} {'median':>8} {'max':>8} {'missed':>8}")
            for _ in range(args.runs):
                for name, g in games.items():
                    ms = latency(g, env, work, args.latency, args.soon)
                    print(f"  {name:<26} {min(ms):8.1f} {statistics.median(ms):8.1f} {max(ms):8.1f} {args.latency - len(ms):8d}")
            return

        size = ["--window", "540x960"]
        setups = {
            "menu": (lambda g: [g, *size, "--data-dir", data_dir(work, "menu")], None),
            "board": (lambda g: [g, *size, "--mode", "normal", "--seed", "3", "--data-dir", data_dir(work, "board")], None),
            "clear": (lambda g: [g, *size, "--mode", "normal", "--data-dir", data_dir(work, "clear", one_pair())], take_pair),
            "paused": (lambda g: [g, *size, "--mode", "normal", "--seed", "3", "--data-dir", data_dir(work, "paused")], settings),
            "away": (lambda g: [g, *size, "--mode", "normal", "--seed", "3", "--data-dir", data_dir(work, "away")], focus_away),
            "playing": (lambda g: [g, *size, "--mode", "normal", "--demo", "--seed", "3", "--data-dir", data_dir(work, "playing")], None),
            # The replay's window takes the run's recorded size; nothing of the player's is read.
            "replay": (lambda g: [g, "--replay", RECORDED], None),
        }
        bare_cmd = [bare, "--seconds", str(args.settle + args.seconds + 30)]
        results = {(name, c): [] for name in games for c in cases}
        bares = []
        for _ in range(args.runs):
            b = measure(bare_cmd, env, args.settle, args.seconds)
            bares.append(b)
            for c in cases:
                for name, g in games.items():
                    cmd, act = setups[c]
                    results[(name, c)].append((measure(cmd(g), env, args.settle, args.seconds, act), b))

        print(f"{args.runs} rounds, each the bare window then every case, {args.seconds:g} s counted after {args.settle:g} s "
              f"(and the case's clicks); load average {os.getloadavg()[0]:.1f} on {os.cpu_count()} cores")
        print(f"  bare = {' '.join(bare_cmd)}")
        print(f"  bare window: CPU {statistics.median(x[0] for x in bares):.3f} of a core, "
              f"{statistics.median(x[1] for x in bares):.0f} wakeups/s (medians)")

        def row(name, values, fmt):
            print(f"  {name:<26} {min(values):{fmt}} {statistics.median(values):{fmt}} {max(values):{fmt}}")
        for name in games:
            print(f"\n  {name}: {games[name]}")
            print(f"  {'':<26} {'min':>8} {'median':>8} {'max':>8}")
            for c in cases:
                rs = results[(name, c)]
                row(f"{c} CPU / bare", [g[0] / b[0] for g, b in rs], "8.3f")
                row(f"{c} wakeups / bare", [g[1] / b[1] for g, b in rs], "8.3f")
                row(f"{c} wakeups/s", [g[1] for g, _ in rs], "8.0f")
    finally:
        startup.stop_screen(xvfb)
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
