#!/usr/bin/env python3
"""Two whole commands timed in turn, A B A B ..., with the ratio A/B pair by pair.

Each run is a whole process: wall seconds, CPU seconds of all its threads and children, and the
peak resident memory of the largest process, all from the kernel's own accounting (wait4). One
warm-up run of each is not counted. Pairing in turn keeps a ratio honest when the machine's speed
drifts; quote the medians, and read a wide min-max as a noisy machine.

  bench/paired.py [-n 11] [--pin 0,1] [--warmup 1] --vs 'COMMAND B' -- COMMAND A ...

COMMAND B is one string split as a shell splits words (no shell runs it); a command's output is
thrown away and its exit code printed, not acted on.
"""
import argparse
import os
import shlex
import statistics
import subprocess
import sys
import time


def run_once(cmd, cpus):
    def pin():
        if cpus:
            os.sched_setaffinity(0, cpus)
    start = time.monotonic()
    p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, preexec_fn=pin)
    _, status, use = os.wait4(p.pid, 0)
    wall = time.monotonic() - start
    return {
        "wall s": wall,
        "cpu s": use.ru_utime + use.ru_stime,
        "peak MiB": use.ru_maxrss / 1024,
    }, os.waitstatus_to_exitcode(status)


def print_row(name, values, fmt="9.3f"):
    lo, med, hi = min(values), statistics.median(values), max(values)
    print(f"  {name:<16} {lo:{fmt}} {med:{fmt}} {hi:{fmt}}")


def main():
    argv = sys.argv[1:]
    if "--" not in argv:
        sys.exit("paired.py: give the command A after '--'; 'bench/paired.py --help' says more")
    cut = argv.index("--")
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("-n", type=int, default=11, help="counted runs of each command")
    ap.add_argument("--warmup", type=int, default=1, help="runs of each not counted, first")
    ap.add_argument("--pin", help="run both commands on these CPUs, e.g. 0,1")
    ap.add_argument("--vs", help="the second command, B")
    args = ap.parse_args(argv[:cut])
    a_cmd = argv[cut + 1:]
    if not a_cmd:
        sys.exit("paired.py: no command A after '--'")
    b_cmd = shlex.split(args.vs) if args.vs else None
    cpus = {int(c) for c in args.pin.split(",")} if args.pin else None

    for _ in range(args.warmup):
        run_once(a_cmd, cpus)
        if b_cmd:
            run_once(b_cmd, cpus)
    a, b, codes = [], [], set()
    for _ in range(args.n):
        r, code = run_once(a_cmd, cpus)
        a.append(r)
        codes.add(("A", code))
        if b_cmd:
            r, code = run_once(b_cmd, cpus)
            b.append(r)
            codes.add(("B", code))

    print(f"{args.n} runs of each in turn after {args.warmup} warm-up; cpus {sorted(cpus) if cpus else 'all'}; "
          f"load average {os.getloadavg()[0]:.1f} on {os.cpu_count()} cores")
    print(f"  A = {shlex.join(a_cmd)}")
    if b_cmd:
        print(f"  B = {shlex.join(b_cmd)}")
    print(f"  exit codes: {', '.join(f'{w} {c}' for w, c in sorted(codes))}")
    print(f"  {'':<16} {'min':>9} {'median':>9} {'max':>9}")
    for key in a[0]:
        print_row("A " + key, [r[key] for r in a])
    for key in (b[0] if b else []):
        print_row("B " + key, [r[key] for r in b])
    for key in (b[0] if b else []):
        print_row("A/B " + key, [x[key] / y[key] for x, y in zip(a, b)])


if __name__ == "__main__":
    main()
