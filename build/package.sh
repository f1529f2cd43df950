#!/usr/bin/env bash
# Builds the player's downloads: one archive per platform, each a self-contained folder that runs
# without .NET installed.
#
#   build/package.sh [--out DIR] [--version V] [RID...]
#
# RIDs: linux-x64, win-x64, osx-arm64 (all three when none is given). Archives go to out/packages:
#   CityGiants-V-linux-x64.tar.gz   folder CityGiants/ with the game, its icon, a .desktop file and install.sh
#   CityGiants-V-win-x64.zip        folder CityGiants/ with CityGiants.exe
#   CityGiants-V-osx-arm64.zip      City Giants.app
# Needs the .NET SDK, tar, gzip and zip; the runtime packs come from NuGet on the first run.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/out/packages"
version="1.0.0"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    --version) version="$2"; shift 2 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    -h|--help) sed -n '2,12p' "$0"; exit 0 ;;
    *) echo "package.sh: unknown argument \"$1\" (see --help)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
case "$version" in *[!0-9A-Za-z.-]*|"") echo "package.sh: a version is letters, digits, dots and dashes (got \"$version\")" >&2; exit 2 ;; esac
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
project="$root/src/CityGiants.Desktop"

echo "package.sh: painting the icon"
dotnet run -c Release --project "$project" -- --write-icon "$stage/citygiants.png" >/dev/null

# The interface's typeface ships with the game where the system may not have it (Windows, macOS).
fonts=()
for f in DejaVuSans.ttf DejaVuSans-Bold.ttf; do
  p=$( (command -v fc-match >/dev/null && fc-match -f '%{file}' "${f%.ttf}" 2>/dev/null) || true)
  [ -n "$p" ] && [ "$(basename "$p")" = "$f" ] || p=$(ls /usr/share/fonts/truetype/dejavu/$f /usr/share/fonts/dejavu/$f /usr/share/fonts/TTF/$f 2>/dev/null | head -1 || true)
  if [ -n "$p" ] && [ -f "$p" ]; then fonts+=("$p"); else echo "package.sh: warning: $f not found; the game falls back to the system's fonts" >&2; fi
done
font_license=$(ls /usr/share/doc/fonts-dejavu-core/copyright /usr/share/licenses/*dejavu*/LICENSE 2>/dev/null | head -1 || true)

add_fonts() { # $1 = folder next to the executable
  [ ${#fonts[@]} -gt 0 ] || return 0
  mkdir -p "$1/fonts"
  cp "${fonts[@]}" "$1/fonts/"
  [ -z "$font_license" ] || cp "$font_license" "$1/fonts/LICENSE-DejaVu.txt"
}

# 32-bit numbers as raw bytes: big-endian for the icns header, little-endian (and 16-bit) for the ico's.
be32() { printf "$(printf '\\%03o\\%03o\\%03o\\%03o' $(( $1 >> 24 & 255 )) $(( $1 >> 16 & 255 )) $(( $1 >> 8 & 255 )) $(( $1 & 255 )))"; }
le32() { printf "$(printf '\\%03o\\%03o\\%03o\\%03o' $(( $1 & 255 )) $(( $1 >> 8 & 255 )) $(( $1 >> 16 & 255 )) $(( $1 >> 24 & 255 )))"; }
le16() { printf "$(printf '\\%03o\\%03o' $(( $1 & 255 )) $(( $1 >> 8 & 255 )))"; }

# The Windows executable carries the icon too: an ico holding the one 256-pixel PNG.
png_size=$(wc -c < "$stage/citygiants.png")
{ le16 0; le16 1; le16 1; printf '\000\000\000\000'; le16 1; le16 32; le32 "$png_size"; le32 22; cat "$stage/citygiants.png"; } > "$stage/citygiants.ico"

for rid in "${rids[@]}"; do
  echo "package.sh: publishing $rid"
  dir="$stage/$rid"
  app="$dir/CityGiants"
  icon=()
  case "$rid" in win-*) icon=(-p:ApplicationIcon="$stage/citygiants.ico") ;; esac
  dotnet publish "$project" -nologo -v q -p:PublishProfile="$rid" -p:PublishDir="$app/" ${icon[@]+"${icon[@]}"} >"$stage/publish-$rid.log" 2>&1 \
    || { cat "$stage/publish-$rid.log" >&2; echo "package.sh: publishing $rid failed" >&2; exit 1; }
  add_fonts "$app"
  case "$rid" in
    linux-*)
      cp "$stage/citygiants.png" "$root/build/linux/citygiants.desktop" "$root/build/linux/install.sh" "$app/"
      chmod +x "$app/CityGiants" "$app/install.sh"
      archive="$out/CityGiants-$version-$rid.tar.gz"
      tar -C "$dir" -czf "$archive" CityGiants
      ;;
    win-*)
      cp "$stage/citygiants.png" "$app/"
      archive="$out/CityGiants-$version-$rid.zip"
      rm -f "$archive"
      (cd "$dir" && zip -qr "$archive" CityGiants)
      ;;
    osx-*)
      bundle="$dir/City Giants.app"
      mkdir -p "$bundle/Contents/Resources"
      mv "$app" "$bundle/Contents/MacOS"
      chmod +x "$bundle/Contents/MacOS/CityGiants"
      sed "s/@VERSION@/$version/g" "$root/build/macos/Info.plist" > "$bundle/Contents/Info.plist"
      # An icns holding the one 256-pixel PNG ("ic08"); macOS scales it for the Dock and Finder.
      { printf 'icns'; be32 $(( png_size + 16 )); printf 'ic08'; be32 $(( png_size + 8 )); cat "$stage/citygiants.png"; } > "$bundle/Contents/Resources/citygiants.icns"
      archive="$out/CityGiants-$version-$rid.zip"
      rm -f "$archive"
      (cd "$dir" && zip -qry "$archive" "City Giants.app")
      ;;
  esac
  echo "package.sh: wrote $archive ($(du -h "$archive" | cut -f1))"
done
