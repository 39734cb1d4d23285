#!/usr/bin/env bash
# Makes the pictures of docs/screens from the real window (the window tests of
# tests/MergeDefense.Desktop.Tests under Xvfb) for the working tree and for a reference revision, and
# compares them pixel by pixel. The committed pictures are shrunk to a palette (docs/screens/README.md),
# so the reference is made afresh from the revision rather than read from docs/screens.
#
#   tools/screens/compare.sh [REV [NEW]]   reference revision (default main) and, when given, the
#                                          revision to compare with it instead of the working tree
#   REFERENCE_SHOTS=DIR tools/screens/compare.sh    compare with pictures made earlier
#   KEEP_SHOTS=DIR  keeps the working tree's pictures there (default: a temporary folder)
#   SHOTS_FILTER=EXPR  runs only the window tests dotnet test --filter EXPR selects (default: all)
#
# Every game run is seeded (MERGEDEFENSE_SEED, default 7) so that the battle plays out the same; the
# reference tree gets the working tree's GameProcess.cs, which passes the seed on.
# Exit code 0 when every picture is pixel-identical.
set -euo pipefail
export MERGEDEFENSE_SEED=${MERGEDEFENSE_SEED:-7}
repo=$(git rev-parse --show-toplevel)
rev=${1:-main}
work=$(mktemp -d /tmp/screens-compare.XXXXXX)
here=${KEEP_SHOTS:-$work/current}

shots() { # tree folder
  (cd "$1" && MERGEDEFENSE_SHOTS="$2" ALSOFT_DRIVERS=null \
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/MergeDefense.Desktop.Tests ${SHOTS_FILTER:+--filter "$SHOTS_FILTER"} >"$2.log" 2>&1) \
    || { echo "the window tests failed in $1 (log: $2.log)"; exit 1; }
}

export_tree() { # revision folder
  mkdir -p "$2"
  git -C "$repo" archive "$1" | tar -x -C "$2"
  cp "$repo/tests/MergeDefense.Desktop.Tests/Support/GameProcess.cs" "$2/tests/MergeDefense.Desktop.Tests/Support/"
}

if [ -n "${REFERENCE_SHOTS:-}" ]; then
  reference=$REFERENCE_SHOTS
else
  reference=$work/reference
  export_tree "$rev" "$work/tree"
  echo "making the pictures of $rev ..."
  shots "$work/tree" "$reference"
fi
if [ -n "${2:-}" ]; then
  export_tree "$2" "$work/new"
  echo "making the pictures of $2 ..."
  shots "$work/new" "$here"
else
  echo "making the pictures of the working tree ..."
  shots "$repo" "$here"
fi
# the pictures docs/screens keeps (the window tests make a few more, such as one showing a temporary path)
cd "$repo/docs/screens"
python3 "$repo/tools/screens/pngdiff.py" "$reference" "$here" *.png
