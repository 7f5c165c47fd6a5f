#!/usr/bin/env python3
"""Frame times of the game in a window: what a save costs a frame, and the largest board's frames.

Builds the game as it is installed (see startup.py), then:

1. A window demo of --levels levels (default 30) on a fixed 1/60 s step without waiting between
   frames (TWINLINK_FIXED_STEP=1), so the whole demo takes minutes, not its quarter of an hour. The
   game writes one line per frame (TWINLINK_FRAME_LOG): the milliseconds the frame worked (step,
   draw, present) and the files it handed to the save writer. Frames that saved are set against the
   p99 of frames that did not.
2. The largest board (a saved game at level 20, 9x8) played by the demo for --frames frames (pairs
   joined by a line, particles, rockets flying), with llvmpipe's default threads and with one
   (LP_NUM_THREADS=1), the two in turn --runs times. The first second (the screen coming in and its
   pictures uploaded) is left out.

With --vs REF the same is done for the game as committed at REF (say main), built alongside,
each run of it right before the same run of this tree, and every figure is also given as this
tree's over REF's, run pair by run pair, min / median / max.

  bench/frames.py [--levels 30] [--runs 7] [--frames 2400] [--demo-runs 1] [--demo-seed N] [--display :N] [--vs REF]
"""
import argparse
import json
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import startup  # noqa: E402

BUCKETS = [0.5, 1, 2, 4, 8, 16.7, 33.4]


def quantile(sorted_values, q):
    return sorted_values[min(len(sorted_values) - 1, max(0, int(-(-q * len(sorted_values) // 1)) - 1))]


def run_logged(cmd, env, log):
    env = dict(env, TWINLINK_FRAME_LOG=log, TWINLINK_FIXED_STEP="1")
    p = subprocess.run(cmd, env=env, stdout=subprocess.PIPE, stderr=subprocess.PIPE)
    if p.returncode != 0:
        sys.exit(f"{' '.join(cmd)} exited with {p.returncode}:\n{p.stderr.decode(errors='replace')}")
    frames = []
    with open(log) as f:
        for line in f:
            # ms, files handed to the writer, pictures uploaded, step ms (older builds write the first two only)
            fields = line.split()
            frames.append((float(fields[0]), int(fields[1]), int(fields[2]) if len(fields) > 2 else 0,
                           float(fields[3]) if len(fields) > 3 else None))
    counters = {}
    for line in p.stdout.decode(errors="replace").splitlines():
        if line.startswith("{"):
            counters = json.loads(line)
    return frames, counters


def histogram(values):
    edges = [0] + BUCKETS + [float("inf")]
    counts = [sum(1 for v in values if lo <= v < hi) for lo, hi in zip(edges, edges[1:])]
    labels = [f"<{hi:g}" if hi != float("inf") else f">={lo:g}" for lo, hi in zip(edges, edges[1:])]
    return "  ".join(f"{lab} ms: {c}" for lab, c in zip(labels, counts))


def build_ref(ref, work):
    """Publishes the game as committed at ref, the same way startup.build does this tree."""
    src = os.path.join(work, "ref-src")
    os.makedirs(src)
    archive = subprocess.run(["git", "archive", ref], cwd=startup.ROOT, check=True, stdout=subprocess.PIPE).stdout
    subprocess.run(["tar", "-x", "-C", src], input=archive, check=True)
    out = os.path.join(work, "ref-game")
    subprocess.run(["dotnet", "publish", "src/Twinlink.Desktop", "-c", "Release", "-o", out], cwd=src, check=True,
                   stdout=subprocess.DEVNULL)
    return os.path.join(out, "twinlink")


def ratios(label, ours, theirs):
    r = [a / b for a, b in zip(ours, theirs) if b > 0]
    if r:
        print(f"    {label:<4} this / ref  min {min(r):5.2f}  median {statistics.median(r):5.2f}  max {max(r):5.2f}")


def saves_demo(games, env, work, levels, runs, seed):
    print(f"\nA window demo of {levels} levels, fixed step; frames that handed a file to the save writer against the rest")
    for i in range(runs):
        for name, game in games.items():
            saves_run(name, game, env, work, levels, i, seed if seed is not None else 3 + i)


def saves_run(name, game, env, work, levels, i, seed):
    data = os.path.join(work, f"demo{i}-{name}")
    frames, counters = run_logged([game, "--demo", "--levels", str(levels), "--seed", str(seed), "--data-dir", data,
                                   "--window", "540x960"], env, os.path.join(work, f"demo{i}.log"))
    quiet = sorted(f[0] for f in frames if f[1] == 0)
    saving = sorted(f[0] for f in frames if f[1] > 0)
    p99 = quantile(quiet, 0.99)
    above = [ms for ms in saving if ms > p99]
    uploading = [f[0] for f in frames if f[2] > 0]
    steps = sorted(f[3] for f in frames if f[1] > 0 and f[3] is not None)
    print(f"  {name} run {i + 1}, seed {seed}: {len(frames)} frames, {counters.get('levels', '?')} levels; without a save: {len(quiet)}, "
          f"median {quantile(quiet, 0.5):.2f} p99 {p99:.2f} max {quiet[-1]:.2f} ms; with one: {len(saving)}, "
          f"median {quantile(saving, 0.5) if saving else 0:.2f} max {saving[-1] if saving else 0:.2f} ms; "
          f"with one above that p99: {len(above)}; frames that uploaded pictures: {len(uploading)}, "
          f"{sum(1 for ms in uploading if ms > p99)} of them above that p99")
    if steps:
        print(f"    the saving frames' steps (the hand-over included): median {quantile(steps, 0.5):.3f} max {steps[-1]:.3f} ms")
    print("    saving frames above that p99 (frame: ms): "
          + (", ".join(f"{k}: {f[0]:.2f}" for k, f in enumerate(frames) if f[1] > 0 and f[0] > p99) or "none"))
    print(f"    without: {histogram(quiet)}")
    print(f"    with:    {histogram(saving)}")


def board(games, board_data, env, work, frames, runs):
    print(f"\nThe largest board, demo play, {frames} frames, fixed step; per run p50 / p99 / max of frame work (ms)")
    cases = {"default threads": {}, "LP_NUM_THREADS=1": {"LP_NUM_THREADS": "1"}}
    got = {(game, case): [] for case in cases for game in games}
    for i in range(runs):
        for case, extra in cases.items():
            for name, game in games.items():
                data = os.path.join(work, f"board{i}-{name}-{extra and 1 or 0}")
                shutil.copytree(board_data, data)
                log = os.path.join(work, "board.log")
                ms, counters = run_logged([game, "--mode", "normal", "--demo", "--frames", str(frames), "--seed", str(11 + i),
                                           "--data-dir", data, "--window", "540x960"], dict(env, **extra), log)
                timed = sorted(f[0] for f in ms[60:])
                got[(name, case)].append((quantile(timed, 0.5), quantile(timed, 0.99), timed[-1], counters.get("pairs", 0),
                                          counters.get("rockets", 0)))
    for case in cases:
        for name in games:
            rows = got[(name, case)]
            print(f"  {name}, {case}: pairs joined per run {[r[3] for r in rows]}, rockets {[r[4] for r in rows]}")
            for k, label in enumerate(["p50", "p99", "max"]):
                v = [r[k] for r in rows]
                print(f"    {label:<4} min {min(v):6.2f}  median {statistics.median(v):6.2f}  max {max(v):6.2f}")
        if "ref" in games:
            for k, label in enumerate(["p50", "p99", "max"]):
                ratios(label, [r[k] for r in got[("this", case)]], [r[k] for r in got[("ref", case)]])


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--levels", type=int, default=30)
    ap.add_argument("--demo-runs", type=int, default=1)
    ap.add_argument("--demo-seed", type=int, help="every demo run plays this seed (default: 3, 4, 5, ... run by run)")
    ap.add_argument("--runs", type=int, default=7)
    ap.add_argument("--frames", type=int, default=2400)
    ap.add_argument("--display", default=":99")
    ap.add_argument("--vs", metavar="REF", help="also measure the game as committed at this git ref, run by run in turn")
    args = ap.parse_args()

    work = tempfile.mkdtemp(prefix="twinlink-frames-")
    xvfb = None
    try:
        _, game = startup.build(os.path.join(work, "game"))
        games = {"ref": build_ref(args.vs, work)} if args.vs else {}
        games["this"] = game
        env = dict(os.environ, XDG_CACHE_HOME=os.path.join(work, "cache"), XDG_DATA_HOME=os.path.join(work, "data"))
        xvfb = startup.virtual_screen(env, args.display)
        # Fill the content cache first, as a player's second start has it.
        for g in games.values():
            subprocess.run([g, "--frames", "120", "--data-dir", os.path.join(work, "fill")], env=env, check=True,
                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        board_data = startup.largest_board(work)
        if args.runs:
            board(games, board_data, env, work, args.frames, args.runs)
        if args.demo_runs:
            saves_demo(games, env, work, args.levels, args.demo_runs, args.demo_seed)
    finally:
        startup.stop_screen(xvfb)
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
