#!/usr/bin/env bash
# Builds the players' releases into dist/ (or $OUT): a self-contained program for each system, the
# game's content/ beside it, packed as octoblock-<version>-<rid>.tar.gz for Linux and macOS (an .app
# bundle) and .zip for Windows; <version> is the one in Directory.Build.props. Each build is checked
# before it is packed: the Linux one is started from another folder under Xvfb and must need no glibc
# above the stated floor, the Windows one must be a windowed program with the icon and the game's
# manifest and is started under Wine, the macOS bundle must carry its Info.plist, icon and signed code
# built for the macOS the Info.plist states. No build may carry symbol files or the crash-dump writer.
#
#   tools/release/make-release.sh                      all four systems
#   tools/release/make-release.sh linux-x64 win-x64    only these
#
# Without xvfb-run (or wine, for Windows) a build is checked but not started, unless
# RELEASE_RUN_CHECKS=required (CI sets it): then a build that cannot be started is a failure.
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
out=$(mkdir -p "${OUT:-dist}" && cd "${OUT:-dist}" && pwd)
version=$(dotnet msbuild src/Octoblock.Desktop -getProperty:Version)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# No compiler server or build node may outlive the script.
dotnet build tools/Octoblock.Release -c Release -v q -nologo --disable-build-servers >/dev/null
release_tool() { dotnet "$root/tools/Octoblock.Release/bin/Release/net10.0/Octoblock.Release.dll" "$@"; }

# A tool a start needs is missing: said, and a failure when the starts are required.
cannot_start() {
  if [ "${RELEASE_RUN_CHECKS:-}" = required ]; then
    echo "The $1 build cannot be started here: $2 is missing (RELEASE_RUN_CHECKS=required)." >&2
    return 1
  fi
  echo "  ($2 is missing: the $1 build was not started)" >&2
}

# Looks at what a started build printed and drew: its frames, its screenshot, its version.
check_run() {
  local rid=$1 log=$2 shot=$3 frames=$4
  if ! grep -q "Ran $frames frames" "$log" || [ ! -s "$shot" ]; then
    echo "The $rid build ran but drew no frames or no screenshot:" >&2
    cat "$log" >&2
    return 1
  fi
  echo "  $rid ran $frames frames and wrote its screenshot"
}

# Runs the published Linux program from a folder of its own for a few frames and looks at what it drew.
check_linux() {
  local dir=$1 elsewhere shot program said
  if ! command -v xvfb-run >/dev/null 2>&1; then
    cannot_start linux-x64 xvfb-run
    return
  fi
  elsewhere=$(mktemp -d)
  cp -a "$dir" "$elsewhere/"
  program="$elsewhere/$(basename "$dir")/Octoblock"
  shot="$elsewhere/shot.png"
  said=$("$program" --version 2>&1) || true
  if [ "$said" != "Octoblock $version" ]; then
    echo "The Linux build says '$said' to --version, not 'Octoblock $version'." >&2
    rm -rf "$elsewhere"
    return 1
  fi
  (cd / && LP_NUM_THREADS=2 xvfb-run -a -s "-screen 0 1280x2000x24" \
    "$program" --frames 30 --window 540x960 \
    --data-dir "$elsewhere/data" --screenshot "$shot" >"$elsewhere/run.log" 2>&1) || {
    echo "The Linux build did not run from $elsewhere:" >&2
    cat "$elsewhere/run.log" >&2
    rm -rf "$elsewhere"
    return 1
  }
  check_run linux-x64 "$elsewhere/run.log" "$shot" 30 || { rm -rf "$elsewhere"; return 1; }
  rm -rf "$elsewhere"
}

# Runs the published Windows program under Wine for a few hundred frames, in a Wine prefix of its own
# that is removed afterwards, with its server ended so that nothing is left running.
check_windows() {
  local dir=$1 scratch status=0
  if ! command -v xvfb-run >/dev/null 2>&1; then
    cannot_start win-x64 xvfb-run
    return
  fi
  if ! command -v wine >/dev/null 2>&1; then
    cannot_start win-x64 wine
    return
  fi
  scratch=$(mktemp -d)
  (
    export WINEPREFIX="$scratch/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml=" LP_NUM_THREADS=2
    end_wine() { wineserver -k 2>/dev/null || true; wineserver -w 2>/dev/null || true; }
    trap end_wine EXIT
    cd "$scratch"
    # The first start also makes the prefix, which wants a display too.
    said=$(xvfb-run -a wine "$dir/Octoblock.exe" --version 2>/dev/null | tr -d '\r') || true
    if [ "$said" != "Octoblock $version" ]; then
      echo "The Windows build says '$said' to --version under Wine, not 'Octoblock $version'." >&2
      exit 1
    fi
    # Wine's helper processes would stay on the display that has just gone.
    end_wine
    # A rooted path is read on the current drive, which Wine maps to / as Z:.
    xvfb-run -a -s "-screen 0 1280x2000x24" wine "$dir/Octoblock.exe" --frames 300 --window 540x960 \
      --data-dir "$scratch/data" --screenshot "$scratch/shot.png" >run.log 2>&1 || {
      echo "The Windows build did not run under Wine (exit $?):" >&2
      cat run.log >&2
      exit 1
    }
    check_run win-x64 run.log shot.png 300
  ) || status=$?
  rm -rf "$scratch"
  return $status
}

for rid in "${rids[@]}"; do
  echo "== $rid"
  publish="$stage/$rid/Octoblock"
  # From clean intermediate files: an ahead-of-time image compiled against an earlier build of the
  # game's libraries was seen to abort at start.
  rm -rf src/*/obj/Release/net10.0/"$rid" src/*/bin/Release/net10.0/"$rid"
  dotnet publish src/Octoblock.Desktop -p:PublishProfile="$rid" -o "$publish" -v q -nologo --disable-build-servers >/dev/null
  for lib in libraylib.so raylib.dll libraylib.dylib; do
    [ -e "$publish/$lib" ] && native=$lib
  done
  [ -n "${native:-}" ] || { echo "No raylib native library in the $rid build." >&2; exit 1; }
  [ -d "$publish/content" ] || { echo "No content/ in the $rid build." >&2; exit 1; }
  case "$rid" in
    linux-*)
      cp src/Octoblock.Desktop/Packaging/Octoblock.png src/Octoblock.Desktop/Packaging/Octoblock.desktop "$publish/"
      release_tool check-linux "$publish"
      check_linux "$publish"
      tar -czf "$out/octoblock-$version-$rid.tar.gz" -C "$stage/$rid" Octoblock
      ;;
    win-*)
      release_tool check-windows "$publish/Octoblock.exe" "$version"
      check_windows "$publish"
      release_tool zip "$publish" "$out/octoblock-$version-$rid.zip" >/dev/null
      ;;
    osx-*)
      app="$stage/$rid/Octoblock.app"
      mkdir -p "$app/Contents/Resources"
      mv "$publish" "$app/Contents/MacOS"
      cp src/Octoblock.Desktop/Packaging/Octoblock.icns "$app/Contents/Resources/"
      sed "s/@VERSION@/$version/g" tools/release/Info.plist.in >"$app/Contents/Info.plist"
      release_tool check-mac "$app"
      tar -czf "$out/octoblock-$version-$rid.tar.gz" -C "$stage/$rid" Octoblock.app
      ;;
    *)
      echo "No packing is known for $rid." >&2
      exit 2
      ;;
  esac
  unset native
done
ls -l "$out"
