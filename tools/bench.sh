#!/usr/bin/env bash
# Every performance goal in one run: builds the bench in Release, runs each figure (the stages under a software
# GL window at 1280x720, saves, enemies, character movers, the LAN change, Survival memory, the kill-during-save
# test) and ends with a summary of every figure beside its goal and ratio.
#
#   tools/bench.sh                 all of it
#   BENCH_CPUS=4-7 tools/bench.sh  each figure pinned to those cores (taskset), as on a school computer's few
#   BENCH_NICE=10 tools/bench.sh   each figure at that niceness
#   BANTARO_BENCH_LEVELS=1-1,3-3   only those levels (default: 1-1 and the heaviest level of each arc)
#
# The machine's load (from /proc/loadavg) is printed before and after every figure: on a busy machine the times
# count waiting for a core, so compare runs made at a similar load (the processor-time columns help).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mktemp -d /tmp/bantaro-bench-XXXXXX)"
log="$out/bench.log"

dotnet build -c Release "$root/bench/Bantaro.Bench" -v quiet -nologo >"$out/build.txt" 2>&1 || { cat "$out/build.txt"; exit 1; }
bin="$root/bench/Bantaro.Bench/bin/Release/net10.0/Bantaro.Bench"

run=()
[[ -n "${BENCH_CPUS:-}" ]] && run+=(taskset -c "$BENCH_CPUS")
run+=(nice -n "${BENCH_NICE:-0}")

load() { cut -d' ' -f1-3 /proc/loadavg; }
echo "machine: $(nproc) cores, load $(load), ${BENCH_CPUS:+cores $BENCH_CPUS, }nice ${BENCH_NICE:-0}" | tee "$log"

figure() { # name, then the command
    local name="$1"; shift
    echo "== $name (load before $(load))" | tee -a "$log"
    "$@" 2>&1 | grep -v -e '^ALSA lib' -e '^\[INFO\]' -e '^\[WARN\] Audio' -e '^WARNING: AUDIO' | tee -a "$log" || true
    echo "   (load after $(load))" | tee -a "$log"
}

figure "main menu and stages (software GL, 1280x720)" \
    env LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}" "$bin" StageBench
figure "Survival at full crowd and its memory (its own process)" \
    env LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}" "$bin" SurvivalBench
figure "saves" "${run[@]}" "$bin" SaveBench
figure "enemies" "${run[@]}" "$bin" EnemyBench
figure "character movers" "${run[@]}" "$bin" PhysicsBench
figure "LAN change" "${run[@]}" "$bin" NetworkBench
figure "kill during save" "${run[@]}" dotnet test "$root/tests/Bantaro.Game.Tests" -c Release -nologo -v quiet \
    --filter "FullyQualifiedName~KillDuringSaveTests"

echo
echo "== summary (goal, ratio = figure / goal; ratio <= 1 meets it)"
grep -E "goal|limit|Passed!|Failed!|did not load" "$log" | grep -v "^==" | sed 's/^ *//'
echo "machine load at the end: $(load); full log: $log"
