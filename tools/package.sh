#!/usr/bin/env bash
# Makes the release archives of Pomu Nade: a self-contained folder per platform (the .NET runtime, the native window
# library and resources/ beside the executable), packed as dist/pomunade-<version>-<rid>.tar.gz (Linux, macOS) or
# .zip (Windows). The Linux folder also holds pomunade.desktop and pomunade.png and an install-desktop.sh that puts
# them where desktop menus look.
#
#   tools/package.sh                 every platform
#   tools/package.sh linux-x64       only the ones named
#
# The native window library exists for linux-x64, win-x64, osx-x64 and osx-arm64 (no Arm Linux build).
# A platform's archive is compiled with Native AOT on its own system (linux-x64 on an x64 Linux, win-x64 on Windows,
# the macOS ones on a Mac), where the system's linker is; from another system it is ReadyToRun with the runtime's
# default tiers. Either publish fails on any warning, trim and AOT warnings included.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Pomu/Pomu.csproj)"
case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) aot_rids=linux-x64 ;;
  Darwin-*) aot_rids="osx-x64 osx-arm64" ;;
  MINGW*-x86_64|MSYS*-x86_64|CYGWIN*-x86_64) aot_rids=win-x64 ;;
  *) aot_rids="" ;;
esac
mkdir -p dist
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "package.sh: no native window library for $rid" >&2; exit 2 ;; esac
  name="pomunade-$version-$rid"
  out="dist/$name"
  rm -rf "$out"
  case " $aot_rids " in
    *" $rid "*) compile=(-p:PublishAot=true) ;;
    *) compile=(-p:PublishAot=false -p:PublishReadyToRun=true) ;;
  esac
  dotnet publish src/Pomu -c Release -r "$rid" --self-contained "${compile[@]}" -p:DebugType=none -p:GenerateDocumentationFile=false -p:SatelliteResourceLanguages=en%3Bja -o "$out"
  # The native executable's symbols (pomunade.dbg, pomunade.dSYM) stay out of the archive.
  rm -rf "$out/pomunade.dbg" "$out/pomunade.dSYM"
  if [ "$rid" = linux-x64 ]; then
    cp tools/packaging/pomunade.desktop "$out/"
    cp resources/Images/icon.png "$out/pomunade.png"
    cat > "$out/install-desktop.sh" <<'SH'
#!/bin/sh
# Adds Pomu Nade to the desktop's menus for this user (the game stays in this folder).
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/128x128/apps"
mkdir -p "$apps" "$icons"
cp "$here/pomunade.png" "$icons/pomunade.png"
sed "s|^Exec=.*|Exec=\"$here/pomunade\"|" "$here/pomunade.desktop" > "$apps/pomunade.desktop"
echo "Pomu Nade is in the menu (from $here)."
SH
    chmod +x "$out/install-desktop.sh" "$out/pomunade"
  fi
  case "$rid" in
    win-*) (cd dist && rm -f "$name.zip" && zip -qr "$name.zip" "$name") && echo "dist/$name.zip" ;;
    *) tar -C dist -czf "dist/$name.tar.gz" "$name" && echo "dist/$name.tar.gz" ;;
  esac
done
