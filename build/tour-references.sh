#!/usr/bin/env bash
# Makes the screenshot tour's reference pictures anew (tests/tour-reference), which CI compares every tour with
# (.ci/tour-pictures.py); in English, whatever the machine's language. Run it after a change that is meant to alter
# what the tour shows, look at the pictures (git diff shows which changed), then commit them with the change.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v xvfb-run >/dev/null || { echo "tour-references: needs xvfb-run (Debian: apt-get install -y xvfb xauth libgl1-mesa-dri)"; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Loopcatch -c Release -v q --nologo
xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run --no-build --project src/Loopcatch -c Release -- \
  --tour "$work/tour" --save-dir "$work/save" --lang en
rm -rf tests/tour-reference
mkdir -p tests/tour-reference
cp "$work"/tour/*.png tests/tour-reference/
git status --short tests/tour-reference
