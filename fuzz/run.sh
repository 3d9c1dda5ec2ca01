#!/usr/bin/env bash
# Fuzzes readers of outside input with AFL++ over SharpFuzz-instrumented assemblies.
#   fuzz/run.sh TARGET|all BUDGET
# BUDGET is seconds ("30"), or executions with an x ("10000000x"); each target runs on one core, all of them at
# once, and stops by itself (a time-out bounds an execution budget too). Prints per target: executions,
# executions per second, paths, crashes and hangs, and "passed" or "failed"; exits non-zero on any crash, hang or
# a fuzzer that did not run. Findings stay in $FUZZ_ROOT/TARGET/default/{crashes,hangs}, and
# "dotnet $FUZZ_ROOT/plain/Ludo.Fuzzing.dll TARGET replay FILE" reads one again outside the fuzzer.
# FUZZ_ROOT (default artifacts/fuzz) is where the builds, logs and findings go, so a long run and a short one can overlap.
set -uo pipefail
cd "$(dirname "$0")/.."

if [ $# -ne 2 ]; then
  echo "usage: fuzz/run.sh TARGET|all SECONDS|EXECUTIONSx" >&2
  exit 2
fi
which=$1 budget=$2
root=${FUZZ_ROOT:-artifacts/fuzz}
plain=$root/plain
instrumented=$root/instrumented

bash scripts/apt-ensure.sh afl++ || exit 1
dotnet tool restore >/dev/null || exit 1
rm -rf "$plain" "$instrumented"
if ! dotnet build fuzz/Ludo.Fuzzing -c Release -nologo -clp:ErrorsOnly -o "$plain" >/dev/null; then
  echo "The fuzzing program does not build." >&2
  exit 1
fi
cp -r "$plain" "$instrumented"
# Our assemblies only: the coverage that guides the fuzzer is that of the readers and what they call of ours.
for assembly in Ludo.Protocol Ludo.Platform Ludo.Client Ludo.GameServer; do
  dotnet tool run sharpfuzz "$instrumented/$assembly.dll" >/dev/null || exit 1
done

if [ "$which" = all ]; then
  mapfile -t targets < <(dotnet "$plain/Ludo.Fuzzing.dll" --list)
else
  targets=("$which")
fi
case $budget in
  *x) limit=(-E "${budget%x}"); seconds=$((${budget%x} / 500 + 60)) ;;
  *) limit=(-V "$budget"); seconds=$budget ;;
esac

run() {
  local target=$1 out=$root/$1
  rm -rf "$out"
  # Every input of the corpus must read cleanly before the fuzzer starts from it.
  dotnet "$plain/Ludo.Fuzzing.dll" "$target" replay fuzz/corpus/"$target"/* >"$root/$target.replay.log" 2>&1 || {
    echo "fuzz $target: failed, a corpus input is a finding (see $root/$target.replay.log)"
    return 1
  }
  local scratch
  scratch=$(mktemp -d /dev/shm/ludo-fuzz-XXXXXX 2>/dev/null || mktemp -d)
  # -t: a hang is an input that takes over two seconds once warm; the plus skips seeds that are slow only at first JIT.
  AFL_NO_UI=1 AFL_SKIP_BIN_CHECK=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 \
    AFL_FORKSRV_INIT_TMOUT=60000 LUDO_FUZZ_SCRATCH=$scratch \
    timeout --kill-after=10 $((seconds + 120)) \
    afl-fuzz -i fuzz/corpus/"$target" -o "$out" -x fuzz/json.dict -t 2000+ -m none "${limit[@]}" -- dotnet "$instrumented/Ludo.Fuzzing.dll" "$target" \
    >"$root/$target.log" 2>&1
  local status=$? stats=$out/default/fuzzer_stats
  rm -rf "$scratch"
  if [ ! -f "$stats" ]; then
    echo "fuzz $target: failed, the fuzzer did not run (exit $status, see $root/$target.log)"
    return 1
  fi
  local execs rate paths crashes hangs
  execs=$(sed -n 's/^execs_done *: //p' "$stats")
  rate=$(sed -n 's/^execs_per_sec *: //p' "$stats")
  paths=$(sed -n 's/^corpus_count *: //p' "$stats")
  crashes=$(sed -n 's/^saved_crashes *: //p' "$stats")
  hangs=$(sed -n 's/^saved_hangs *: //p' "$stats")
  local verdict=passed
  if [ "$status" -ne 0 ] || [ "$crashes" -ne 0 ] || [ "$hangs" -ne 0 ]; then
    verdict=failed
  fi
  echo "fuzz $target: $verdict, $execs executions ($rate/s), $paths paths, $crashes crashes, $hangs hangs"
  [ "$verdict" = passed ]
}

mkdir -p "$root"
pids=()
for target in "${targets[@]}"; do
  run "$target" >"$root/$target.verdict" &
  pids+=($!)
done
status=0
for i in "${!pids[@]}"; do
  wait "${pids[$i]}" || status=1
  cat "$root/${targets[$i]}.verdict"
done
exit $status
