#!/usr/bin/env bash
# Mutation testing: makes small faults in the given source files one at a time (Stryker.NET) and runs the tests of
# their project against each; a fault no test notices is a "survivor" and is printed with its line.
#
#   build/mutate.sh src/Engine/Tasks/FrameTask.cs src/Engine/Storage/PreferencesStore.cs
#   MUTATE_BREAK_AT=80 build/mutate.sh FILE...   # exit 1 if a project's mutation score is below 80
#   MUTATE_CONCURRENCY=4 build/mutate.sh FILE...  # test runs side by side (default: half the cores)
#
# The tests of src/X/... are tests/X.Tests (override with MUTATE_TEST_PROJECT=path/to/Tests.csproj).
# Reports (HTML and JSON) go to build/.mutation/<project>/.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
[ $# -gt 0 ] || { sed -n '2,9p' "$0"; exit 2; }
dotnet tool restore >/dev/null

declare -A files_of
for f in "$@"; do
  [ -f "$f" ] || { echo "mutate: no such file: $f" >&2; exit 2; }
  full="$(realpath "$f")"
  case "$full" in "$root"/src/*) ;; *) echo "mutate: $f is not a source file under src/" >&2; exit 2 ;; esac
  dir="$(dirname "$full")"
  proj=""
  while [ "$dir" != "$root" ]; do
    proj="$(find "$dir" -maxdepth 1 -name '*.csproj' | head -n 1)"
    [ -n "$proj" ] && break
    dir="$(dirname "$dir")"
  done
  [ -n "$proj" ] || { echo "mutate: no project holds $f" >&2; exit 2; }
  files_of["$proj"]+="${full#"$(dirname "$proj")"/}"$'\n'
done

status=0
for proj in "${!files_of[@]}"; do
  name="$(basename "$proj" .csproj)"
  # The tools and the executable are tested with the game.
  case "$name" in Studio|Loopcatch) tested=Game ;; *) tested="$name" ;; esac
  tests="${MUTATE_TEST_PROJECT:-$root/tests/$tested.Tests/$tested.Tests.csproj}"
  [ -f "$tests" ] || { echo "mutate: no test project $tests for $proj" >&2; exit 2; }
  out="$root/build/.mutation/$name"
  rm -rf "$out"; mkdir -p "$out"
  args=(--project "$(basename "$proj")" --test-project "$tests" --output "$out" --reporter json --reporter html --reporter progress)
  while IFS= read -r rel; do [ -n "$rel" ] && args+=(--mutate "**/$rel"); done <<< "${files_of[$proj]}"
  [ -n "${MUTATE_BREAK_AT:-}" ] && args+=(--break-at "$MUTATE_BREAK_AT")
  [ -n "${MUTATE_CONCURRENCY:-}" ] && args+=(--concurrency "$MUTATE_CONCURRENCY")
  echo "== $name: $(echo "${files_of[$proj]}" | tr '\n' ' ')"
  set +e
  (cd "$(dirname "$tests")" && dotnet stryker "${args[@]}") > "$out/stryker.log" 2>&1
  code=$?
  set -e
  report="$out/reports/mutation-report.json"
  [ -f "$report" ] || { tail -n 30 "$out/stryker.log"; echo "mutate: Stryker failed for $name (log: $out/stryker.log)" >&2; exit 1; }
  python3 - "$report" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
for path, f in sorted(r["files"].items()):
    ms = f["mutants"]
    counts = {}
    for m in ms: counts[m["status"]] = counts.get(m["status"], 0) + 1
    killed = counts.get("Killed", 0) + counts.get("Timeout", 0)
    live = [m for m in ms if m["status"] in ("Survived", "NoCoverage")]
    if killed + len(live) == 0: continue
    score = 100.0 * killed / (killed + len(live))
    print(f"{path}: {score:.1f}% ({killed} caught, {len(live)} not)")
    lines = f.get("source", "").split("\n")
    for m in sorted(live, key=lambda m: (m["location"]["start"]["line"], m["location"]["start"]["column"])):
        n = m["location"]["start"]["line"]
        code = lines[n - 1].strip() if 0 < n <= len(lines) else ""
        what = m.get("replacement", "").replace("\n", " ")
        note = " (no test runs it)" if m["status"] == "NoCoverage" else ""
        print(f"  line {n}: {m['mutatorName']}{note}: {code[:90]}  ->  {what[:60]}")
PY
  echo "   report: $out/reports/mutation-report.html"
  [ "$code" -eq 0 ] || status=1
done
exit "$status"
