#!/usr/bin/env bash
# Replaces the corpus of a target with the smallest set of inputs that keeps all the coverage of the corpus and of
# the queue a run of fuzz/run.sh left (afl-cmin). Inputs named regression-* are findings and always stay.
#   fuzz/minimise.sh TARGET        (after fuzz/run.sh TARGET ..., with the same FUZZ_ROOT)
set -euo pipefail
cd "$(dirname "$0")/.."

target=$1
root=${FUZZ_ROOT:-artifacts/fuzz}
corpus=fuzz/corpus/$target
queue=$root/$target/default/queue
if [ ! -d "$queue" ] || [ ! -f "$root/instrumented/Ludo.Fuzzing.dll" ]; then
  echo "No queue of $target under $root: run fuzz/run.sh $target first." >&2
  exit 1
fi
work=$(mktemp -d "$PWD/artifacts/minimise-XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir "$work/all"
cp "$corpus"/* "$work/all/"
cp "$queue"/id:* "$work/all/" 2>/dev/null || true
# afl-cmin checks its target is an executable file: the dotnet host itself, not a name on PATH.
AFL_SKIP_BIN_CHECK=1 AFL_NO_AFFINITY=1 AFL_FORKSRV_INIT_TMOUT=60000 \
  timeout 600 afl-cmin -i "$work/all" -o "$work/kept" -t 5000 -m none -- "$(readlink -f "$(command -v dotnet)")" "$root/instrumented/Ludo.Fuzzing.dll" "$target" >"$work/cmin.log" 2>&1 \
  || { tail -5 "$work/cmin.log" >&2; exit 1; }
mkdir "$work/next"
cp "$corpus"/regression-* "$work/next/" 2>/dev/null || true
# Named by their content, so that a minimised corpus that keeps an input keeps its name too.
for file in "$work/kept"/*; do
  case $(basename "$file") in regression-*) continue ;; esac
  cp "$file" "$work/next/$(sha1sum "$file" | cut -c1-12)"
done
rm -rf "$corpus"
mv "$work/next" "$corpus"
echo "$target: $(ls "$corpus" | wc -l) inputs in $corpus"
