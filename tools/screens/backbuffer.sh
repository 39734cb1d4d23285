#!/usr/bin/env bash
# What reaches the window, the build before the renderer drew straight into the back buffer against the
# working tree: builds e491332^ (frame drawn into the 720 x 1280 target, then blitted into the back buffer)
# and e491332 (the commit that draws straight into the back buffer through a letterboxed viewport), each
# with the small host change of hold-<rev>.patch that gives it --hold and --backbuffer (their renderers are
# untouched), and the working tree; then runs the bench's window-screens command on them under Xvfb (the
# working tree twice, to show what a second run of one build changes). Prints its table; the pictures go
# into the output folder.
#
#   tools/screens/backbuffer.sh [OUT_DIR]     (default: a new folder under /tmp)
#
# Needs xwd and xwininfo (Debian: x11-apps, x11-utils) and xvfb-run.
set -euo pipefail
repo=$(git rev-parse --show-toplevel)
work=$(mktemp -d /tmp/md-backbuffer.XXXXXX)
out=${1:-$work/pictures}
before=e491332^
direct=e491332

build_rev() { # revision patch folder-name
  mkdir -p "$work/src-$3"
  git -C "$repo" archive "$1" | tar -x -C "$work/src-$3"
  (cd "$work/src-$3" && patch -s -p1 < "$repo/tools/screens/$2")
  echo "building $1 ..."
  dotnet build -m:1 -c Release "$work/src-$3/src/Desktop" -o "$work/$3" >"$work/build-$3.log" 2>&1 \
    || { echo "the build of $1 failed (log: $work/build-$3.log)"; exit 1; }
}

build_rev "$before" hold-e491332-parent.patch before
build_rev "$direct" hold-e491332.patch direct
echo "building the working tree ..."
dotnet build -m:1 -c Release "$repo/src/Desktop" -o "$work/now" >"$work/build-now.log" 2>&1 \
  || { echo "the build of the working tree failed (log: $work/build-now.log)"; exit 1; }
dotnet build -m:1 -c Release "$repo/bench/MergeDefense.Bench" >"$work/build-bench.log" 2>&1 \
  || { echo "the bench build failed (log: $work/build-bench.log)"; exit 1; }
xvfb-run -a -s "-screen 0 1600x1400x24" env ALSOFT_DRIVERS=null \
  dotnet "$repo/bench/MergeDefense.Bench/bin/Release/net10.0/MergeDefense.Bench.dll" window-screens \
  "$work/before/MergeDefense" "$work/direct/MergeDefense" "$work/now/MergeDefense" "$work/now/MergeDefense" --out "$out"
