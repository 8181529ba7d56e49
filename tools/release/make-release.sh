#!/usr/bin/env bash
# Builds the players' releases into dist/ (or $OUT): a self-contained program for each system, the
# game's content/ beside it, packed as octoblock-<version>-<rid>.tar.gz for Linux and macOS (an .app
# bundle) and .zip for Windows. Each build is checked before it is packed: the Linux one is started from
# another folder under Xvfb (when Xvfb is there), the Windows one must be a windowed program with the
# icon, the macOS bundle must carry its Info.plist, icon and signed code.
#
#   tools/release/make-release.sh                      all four systems
#   tools/release/make-release.sh linux-x64 win-x64    only these
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
out=$(mkdir -p "${OUT:-dist}" && cd "${OUT:-dist}" && pwd)
version=$(dotnet msbuild src/Octoblock.Desktop -getProperty:Version)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

dotnet build tools/Octoblock.Release -c Release -v q -nologo >/dev/null
release_tool() { dotnet "$root/tools/Octoblock.Release/bin/Release/net10.0/Octoblock.Release.dll" "$@"; }

# Runs the published Linux program from a folder of its own for a few frames and looks at what it drew.
check_linux() {
  local dir=$1 elsewhere shot
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "  (xvfb-run is missing: the Linux build was not started)" >&2
    return 0
  fi
  elsewhere=$(mktemp -d)
  cp -a "$dir" "$elsewhere/"
  shot="$elsewhere/shot.png"
  (cd / && LP_NUM_THREADS=2 xvfb-run -a -s "-screen 0 1280x2000x24" \
    "$elsewhere/$(basename "$dir")/Octoblock" --frames 30 --window 540x960 \
    --data-dir "$elsewhere/data" --screenshot "$shot" >"$elsewhere/run.log" 2>&1) || {
    echo "The Linux build did not run from $elsewhere:" >&2
    cat "$elsewhere/run.log" >&2
    rm -rf "$elsewhere"
    return 1
  }
  if ! grep -q "Ran 30 frames" "$elsewhere/run.log" || [ ! -s "$shot" ]; then
    echo "The Linux build ran but drew no frames or no screenshot:" >&2
    cat "$elsewhere/run.log" >&2
    rm -rf "$elsewhere"
    return 1
  fi
  echo "  linux-x64 ran 30 frames from $elsewhere"
  rm -rf "$elsewhere"
}

for rid in "${rids[@]}"; do
  echo "== $rid"
  publish="$stage/$rid/Octoblock"
  # From clean intermediate files: an ahead-of-time image compiled against an earlier build of the
  # game's libraries was seen to abort at start.
  rm -rf src/*/obj/Release/net10.0/"$rid" src/*/bin/Release/net10.0/"$rid"
  dotnet publish src/Octoblock.Desktop -p:PublishProfile="$rid" -o "$publish" -v q -nologo >/dev/null
  for lib in libraylib.so raylib.dll libraylib.dylib; do
    [ -e "$publish/$lib" ] && native=$lib
  done
  [ -n "${native:-}" ] || { echo "No raylib native library in the $rid build." >&2; exit 1; }
  [ -d "$publish/content" ] || { echo "No content/ in the $rid build." >&2; exit 1; }
  case "$rid" in
    linux-*)
      check_linux "$publish"
      cp src/Octoblock.Desktop/Packaging/Octoblock.png "$publish/"
      tar -czf "$out/octoblock-$version-$rid.tar.gz" -C "$stage/$rid" Octoblock
      ;;
    win-*)
      release_tool check-windows "$publish/Octoblock.exe"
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
