#!/usr/bin/env bash
# Runs every shipped level through `stuntline bench` headless and `stuntline bench --window`, then
# validate-levels and a cold start, and prints one table: what was measured, the goal, the worst
# level. Needs a display for the window runs (run it under xvfb-run -a). Usage, from the checkout:
#   bench/all-levels.sh [WINDOW_SECONDS]            (default 10 s per level in the window)
set -u
window_seconds=${1:-10}
cd "$(dirname "$0")/.."
dotnet build src/Stuntline -c Release >/dev/null || exit 1
# The precompiled copy the Release build publishes: what the README's run command starts.
game=(dotnet src/Stuntline/bin/Release/net10.0/precompiled/stuntline.dll)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

for mode in 0 1 2 3; do
  for level in $(seq 1 99); do
    "${game[@]}" bench --mode "$mode" --level "$level" --seconds 30 >"$out/h-$mode-$level.txt" 2>&1 || { rm -f "$out/h-$mode-$level.txt"; break; }
    if [ -n "${DISPLAY:-}" ]; then
      "${game[@]}" bench --window --mode "$mode" --level "$level" --seconds "$window_seconds" --data-dir "$out/prefs" >"$out/w-$mode-$level.txt" 2>&1
    fi
    echo "mode $mode level $level done" >&2
  done
done
# A crowded race: the first race level with 16 and with 64 cars on the track.
for cars in 16 64; do
  "${game[@]}" bench --mode 3 --level 1 --seconds 30 --cars "$cars" >"$out/cars-$cars.txt" 2>&1
done
start=$(date +%s.%N)
"${game[@]}" validate-levels >"$out/validate.txt" 2>&1
end=$(date +%s.%N)
"${game[@]}" --data-dir "$out/cold" --frames 1 >"$out/cold.txt" 2>&1

python3 - "$out" "$start" "$end" <<'PY'
import glob, os, re, sys
out, start, end = sys.argv[1], float(sys.argv[2]), float(sys.argv[3])
def num(pattern, text, default=None):
    m = re.search(pattern, text)
    return float(m.group(1)) if m else default
rows = {}
def worst(key, value, where, higher_is_worse=True):
    if value is None: return
    old = rows.get(key)
    if old is None or (value > old[0] if higher_is_worse else value < old[0]): rows[key] = (value, where)
for path in sorted(glob.glob(os.path.join(out, "h-*.txt"))):
    text = open(path).read()
    where = text.splitlines()[0] if text else path
    first, _, warm = text.partition("  warm:")
    worst("median", num(r"median ([\d.]+)", warm), where)
    worst("p99", num(r"p99 ([\d.]+)", warm), where)
    worst("max", num(r"max ([\d.]+)", warm), where)
    worst("alloc", num(r"allocated\s+([\d.]+) bytes", warm), where)
    worst("load first", num(r"loaded in ([\d.]+) ms", first), where)
    worst("load warm", num(r"loaded in ([\d.]+) ms", warm), where)
for path in sorted(glob.glob(os.path.join(out, "w-*.txt"))):
    text = open(path).read()
    where = (re.search(r"^(mode \d+ level \d+ \([^)]*\))", text, re.M) or re.search(r"(.*)", text)).group(1)
    worst("fps", num(r"frame rate\s+([\d.]+)", text), where, higher_is_worse=False)
    worst("cpu", num(r"process CPU\s+([\d.]+)", text), where)
    worst("memory", num(r"memory\s+([\d.]+) MB", text), where)
    peak, driver = num(r"memory\s+([\d.]+) MB", text), num(r"MB: ([\d.]+) the graphics driver's libraries", text)
    if peak is not None and driver is not None: worst("own memory", peak - driver, where)
validate = open(os.path.join(out, "validate.txt")).read()
game_seconds = sum(float(m.group(1)) for line in validate.splitlines() if (m := re.search(r"\s([\d.]+) s\b", line)))
cold = num(r"First frame drawn (\d+) ms", open(os.path.join(out, "cold.txt")).read())
def cars(n):
    path = os.path.join(out, f"cars-{n}.txt")
    if not os.path.exists(path): return "not measured"
    warm = open(path).read().partition("  warm:")[2]
    median, p99 = num(r"median ([\d.]+)", warm), num(r"p99 ([\d.]+)", warm)
    return "not measured" if median is None else f"{median:.2f} (p99 {p99:.2f})"
def cell(key, fmt):
    if key not in rows: return "not measured"
    value, where = rows[key]
    return f"{fmt.format(value)} ({where})"
print("| what | goal | measured (worst level) |")
print("|---|---|---|")
print(f"| frames per second, windowed, uncapped | >= 120 | {cell('fps', '{:.1f}')} |")
print(f"| process CPU per drawn frame | <= 12 ms | {cell('cpu', '{:.1f} ms')} |")
print(f"| game CPU per frame headless, warm: median / p99 / max | <= 0.5 / 1 / 2 ms | {cell('median', '{:.3f}')} / {cell('p99', '{:.3f}')} / {cell('max', '{:.3f}')} |")
print(f"| managed allocation per frame, warm | 0 B | {cell('alloc', '{:.0f} B')} |")
print(f"| cold start to first drawn frame | <= 0.5 s | {f'{cold:.0f} ms' if cold is not None else 'not measured'} |")
print(f"| level load, first / warm | <= 150 ms | {cell('load first', '{:.0f} ms')} / {cell('load warm', '{:.0f} ms')} |")
print(f"| validate-levels, game seconds per wall second | >= 500 | {game_seconds / max(1e-6, end - start):.0f} ({game_seconds:.0f} s of levels in {end - start:.1f} s) |")
print(f"| peak memory, windowed | <= 200 MB | {cell('memory', '{:.0f} MB')} |")
print(f"| the same less the graphics driver's libraries | - | {cell('own memory', '{:.0f} MB')} |")
print(f"| 16 / 64 cars on one track, game CPU per frame, warm median | <= 1 / <= 4 ms | {cars(16)} / {cars(64)} ms |")
PY
