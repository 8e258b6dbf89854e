#!/usr/bin/env bash
# Makes self-contained releases of the game, one folder per platform with an archive beside it:
#   tools/release.sh [RID...]      RIDs: linux-x64 win-x64 osx-arm64 (all three when none is named)
# Each folder runs without the .NET SDK: the runtime, the game compiled ahead (ReadyToRun) and the
# native libraries of its platform are inside; the script checks that every one of them is there.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

out=${RELEASE_DIR:-artifacts/release}
[ $# -eq 0 ] && set -- linux-x64 win-x64 osx-arm64

# What each platform's folder must hold besides the game's own files.
needs() {
  case $1 in
    linux-x64) echo "Brrrista libSkiaSharp.so libHarfBuzzSharp.so libSDL2-2.0.so.0 libopenal.so libcoreclr.so install.sh icons/hicolor/scalable/apps/brrrista.svg" ;;
    win-x64) echo "Brrrista.exe libSkiaSharp.dll libHarfBuzzSharp.dll SDL2.dll openal.dll coreclr.dll" ;;
    osx-arm64) echo "Brrrista libSkiaSharp.dylib libHarfBuzzSharp.dylib libSDL2-2.0.0.dylib libopenal.dylib libcoreclr.dylib" ;;
  esac
}

for rid in "$@"; do
  case $rid in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "release.sh: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  dir="$out/$rid"
  rm -rf "$dir" "$dir.tar.gz" "$dir.zip"
  echo "Publishing $rid..."
  dotnet publish src/Brrrista.Desktop/Brrrista.Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -o "$dir" -nologo -v q

  find "$dir" -name '*.pdb' -delete # the native libraries' debug symbols are most of a Windows release's size

  if [ "$rid" = linux-x64 ]; then
    # The game's icon, and install.sh: it adds the game to the desktop's menu, with the program where the folder
    # lies then (a menu entry cannot name a program relative to itself).
    mkdir -p "$dir/icons/hicolor/scalable/apps"
    cp assets/art/icon/icon.svg "$dir/icons/hicolor/scalable/apps/brrrista.svg"
    cp tools/release-install.sh "$dir/install.sh"
    chmod +x "$dir/Brrrista" "$dir/install.sh"
  fi

  missing=""
  for f in $(needs "$rid"); do [ -e "$dir/$f" ] || missing="$missing $f"; done
  if [ -n "$missing" ]; then
    echo "release.sh: the $rid release lacks:$missing" >&2
    exit 1
  fi

  if [ "$rid" = win-x64 ]; then
    (cd "$out" && rm -f "$rid.zip" && python3 -m zipfile -c "$rid.zip" "$rid" >/dev/null)
    archive="$out/$rid.zip"
  else
    tar -C "$out" -czf "$out/$rid.tar.gz" "$rid"
    archive="$out/$rid.tar.gz"
  fi
  echo "$rid: $(du -sh "$dir" | cut -f1) in $dir, $(du -h "$archive" | cut -f1) as $archive"
done
