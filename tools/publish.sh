#!/usr/bin/env bash
# Release folders a player runs without the .NET SDK: self-contained, one per platform.
#   tools/publish.sh                 both linux-x64 and win-x64, into out/<rid>/
#   tools/publish.sh linux-x64       just one
# Each folder holds the program (RallyMerge, or RallyMerge.exe), the runtime, raylib's native
# library and the content; zip or copy the folder as it is. The restore of an ordinary build
# already brings both runtimes, so this works offline after `dotnet build`.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64) ;;
    *) echo "publish: $rid is not a platform this game ships for (linux-x64, win-x64)" >&2; exit 2 ;;
  esac
  out="out/$rid"
  rm -rf "$out"
  dotnet publish src/RallyMerge.Desktop/RallyMerge.Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -nologo -clp:ErrorsOnly
  exe="$out/RallyMerge"
  [ "$rid" = win-x64 ] && exe="$out/RallyMerge.exe"
  for f in "$exe" "$out/content/icon.png"; do
    [ -f "$f" ] || { echo "publish: $f is missing from the $rid folder" >&2; exit 1; }
  done
  case "$rid" in
    linux-x64) native="$out/libraylib.so" ;;
    win-x64) native="$out/raylib.dll" ;;
  esac
  [ -f "$native" ] || { echo "publish: raylib's native library $native is missing" >&2; exit 1; }
  echo "publish: $rid -> $out ($(du -sh "$out" | cut -f1))"
done
