#!/usr/bin/env python3
"""Start-up of the App's builds: the wall time and peak memory of `--frames 1` runs, headless and in a window.

    tools/measure-startup.py [--runs N] [--display :N] NAME=FOLDER...

Each NAME=FOLDER is a published build's folder (the one holding the Ragdrag executable), started from
an empty temporary working directory. Without builds it measures `dotnet run -c Release` (up to date),
`dotnet run --no-build` and the Release Ragdrag.dll that dotnet run starts. The window runs need a
display: pass --display of a running Xvfb (Xvfb :77 -screen 0 1280x1024x24 &). Each variant runs once
to warm the file cache, then N times (default 10); the median, minimum and maximum are printed.
"""
import argparse, os, statistics, subprocess, tempfile, time

repo = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
parser = argparse.ArgumentParser()
parser.add_argument("--runs", type=int, default=10)
parser.add_argument("--display")
parser.add_argument("builds", nargs="*")
options = parser.parse_args()

work = tempfile.mkdtemp(prefix="ragdrag-startup-")
variants = [
    ("dotnet run -c Release", ["dotnet", "run", "--project", f"{repo}/src/App", "-c", "Release", "--"], repo),
    ("dotnet run -c Release --no-build", ["dotnet", "run", "--project", f"{repo}/src/App", "-c", "Release", "--no-build", "--"], repo),
    ("dotnet Ragdrag.dll", ["dotnet", f"{repo}/src/App/bin/Release/net10.0/Ragdrag.dll"], repo),
]
if options.builds:
    variants = [(b.split("=", 1)[0], [os.path.join(os.path.abspath(b.split("=", 1)[1]), "Ragdrag")], work) for b in options.builds]
modes = [("headless", ["--headless", "--frames", "1"])]
if options.display:
    modes.append(("window", ["--frames", "1"]))
env = dict(os.environ, DISPLAY=options.display or os.environ.get("DISPLAY", ""))

for name, command, cwd in variants:
    for mode, args in modes:
        times, memory = [], []
        for i in range(options.runs + 1):
            start = time.perf_counter()
            process = subprocess.Popen(command + args + ["--data-dir", os.path.join(work, f"data-{i}")],
                                       cwd=cwd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            _, status, usage = os.wait4(process.pid, 0)
            elapsed = time.perf_counter() - start
            if status != 0:
                raise SystemExit(f"{name} ({mode}) exited with status {status >> 8}")
            if i > 0:
                times.append(elapsed * 1000)
                memory.append(usage.ru_maxrss / 1024)
        print(f"{name:40s} {mode:8s} median {statistics.median(times):6.0f} ms (min {min(times):5.0f}, max {max(times):5.0f})"
              f"  peak memory {statistics.median(memory):4.0f} MB", flush=True)
