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
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Pomu/Pomu.csproj)"
mkdir -p dist
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "package.sh: no native window library for $rid" >&2; exit 2 ;; esac
  name="pomunade-$version-$rid"
  out="dist/$name"
  rm -rf "$out"
  dotnet publish src/Pomu -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false -p:SatelliteResourceLanguages=en%3Bja -o "$out"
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
    # The runtime's compile list for a player's first run, where this machine can run the packed game.
    if [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then
      tools/record-compile-list.sh "$out" || echo "package.sh: $name ships without a compile list" >&2
    fi
  fi
  case "$rid" in
    win-*) (cd dist && rm -f "$name.zip" && zip -qr "$name.zip" "$name") && echo "dist/$name.zip" ;;
    *) tar -C dist -czf "dist/$name.tar.gz" "$name" && echo "dist/$name.tar.gz" ;;
  esac
done
