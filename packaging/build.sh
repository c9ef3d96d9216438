#!/usr/bin/env bash
# Builds the release packages of the game into out/packages (run from anywhere):
#   ironshift-VERSION-linux-x64.tar.gz     the self-contained Linux folder, with a menu entry, a 256 px icon and
#                                          install.sh, which puts both in the user's menu (no root)
#   ironshift-VERSION-win-x64.zip          the portable Windows folder: unpack anywhere, run Ironshift.exe
#   ironshift-VERSION-win-x64-setup.exe    a per-user Windows installer (no administrator rights): Start-menu entry,
#                                          uninstaller, listed under the system's installed programs
# Needs the .NET SDK, tar, zip and makensis (Debian: apt-get install -y --no-install-recommends zip nsis).
# VERSION comes from Directory.Build.props.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

for tool in dotnet tar zip makensis; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "packaging needs $tool (Debian: apt-get install -y --no-install-recommends zip nsis)" >&2
    exit 1
  fi
done

version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version | tr -d '[:space:]')
out=$root/out/packages
work=$root/out/package-work
rm -rf "$work"
mkdir -p "$out" "$work"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

echo "== Linux (linux-x64), version $version"
linux=$work/linux/ironshift-$version
dotnet publish src/Desktop -c Release -r linux-x64 -o "$linux" -v quiet -nologo
cp packaging/icon/ironshift-256.png "$linux/ironshift.png"
cp packaging/linux/ironshift.desktop packaging/linux/install.sh packaging/linux/README.txt "$linux/"
chmod +x "$linux/install.sh" "$linux/Ironshift"
rm -f "$linux"/*.pdb
tar -czf "$out/ironshift-$version-linux-x64.tar.gz" -C "$work/linux" "ironshift-$version"

echo "== Windows (win-x64), version $version"
windows=$work/windows/Ironshift
dotnet publish src/Desktop -c Release -r win-x64 -o "$windows" -v quiet -nologo
cp packaging/windows/README.txt "$windows/README.txt"
rm -f "$windows"/*.pdb
sed -i 's/$/\r/' "$windows/README.txt"
rm -f "$out/ironshift-$version-win-x64.zip"
(cd "$work/windows" && zip -qr -9 "$out/ironshift-$version-win-x64.zip" Ironshift)

# The uninstaller removes exactly the files the installer put down, and then the folders if they are empty: never
# whatever else lives in the folder the player chose.
{
  (cd "$windows" && find . -type f | sed 's|^\./||' | sort) | while IFS= read -r f; do
    printf 'Delete "$INSTDIR\\%s"\n' "${f//\//\\}"
  done
  (cd "$windows" && find . -mindepth 1 -type d | sed 's|^\./||' | sort -r) | while IFS= read -r d; do
    printf 'RMDir "$INSTDIR\\%s"\n' "${d//\//\\}"
  done
} > "$work/uninstall-files.nsh"
size_kb=$(du -sk "$windows" | cut -f1)
makensis -V2 -DVERSION="$version" -DSOURCE="$windows" -DOUTFILE="$out/ironshift-$version-win-x64-setup.exe" \
  -DICON="$root/packaging/icon/ironshift.ico" -DUNINSTALL_FILES="$work/uninstall-files.nsh" -DSIZE_KB="$size_kb" \
  packaging/windows/installer.nsi

echo "== packages in out/packages"
for f in "$out/ironshift-$version-linux-x64.tar.gz" "$out/ironshift-$version-win-x64.zip" "$out/ironshift-$version-win-x64-setup.exe"; do
  printf '%6s MB  %s\n' "$(( ($(stat -c %s "$f") + 524288) / 1048576 ))" "${f#"$root"/}"
done
