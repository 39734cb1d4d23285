#!/usr/bin/env bash
# Makes the pictures of docs/screens from the real window (the window tests of
# tests/MergeDefense.Desktop.Tests under Xvfb) for the working tree and for a reference revision, and
# compares them pixel by pixel. The committed pictures are shrunk to a palette (docs/screens/README.md),
# so the reference is made afresh from the revision rather than read from docs/screens.
#
#   tools/screens/compare.sh [REV]     reference revision, default main
#   REFERENCE_SHOTS=DIR tools/screens/compare.sh    compare with pictures made earlier
#   KEEP_SHOTS=DIR  keeps the working tree's pictures there (default: a temporary folder)
#
# Exit code 0 when every picture is pixel-identical.
set -euo pipefail
repo=$(git rev-parse --show-toplevel)
rev=${1:-main}
work=$(mktemp -d /tmp/screens-compare.XXXXXX)
here=${KEEP_SHOTS:-$work/current}

shots() { # tree folder
  (cd "$1" && MERGEDEFENSE_SHOTS="$2" ALSOFT_DRIVERS=null \
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/MergeDefense.Desktop.Tests >"$2.log" 2>&1) \
    || { echo "the window tests failed in $1 (log: $2.log)"; exit 1; }
}

if [ -n "${REFERENCE_SHOTS:-}" ]; then
  reference=$REFERENCE_SHOTS
else
  reference=$work/reference
  mkdir -p "$work/tree"
  git -C "$repo" archive "$rev" | tar -x -C "$work/tree"
  echo "making the pictures of $rev ..."
  shots "$work/tree" "$reference"
fi
echo "making the pictures of the working tree ..."
shots "$repo" "$here"
python3 "$repo/tools/screens/pngdiff.py" "$reference" "$here"
