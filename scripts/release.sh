#!/usr/bin/env bash
# Makes the player downloads: a self-contained build of the game for each system, packed as an archive named
# with the version, and a SHA-256 file beside them. Nothing needs installing to play from an archive.
#
#   scripts/release.sh                    all three: linux-x64, win-x64, osx-arm64
#   scripts/release.sh linux-x64          just the ones named
#   OUT=/some/folder scripts/release.sh   where the archives go (default: dist/)
#
# Every build is compiled ahead of time (ReadyToRun) for its system from this machine, so the game starts on
# optimised code. Debug symbols, tests and benchmarks are left out.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=${OUT:-$root/dist}
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
    case "$rid" in linux-x64 | win-x64 | osx-arm64) ;; *) echo "release: unknown system '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done

version=$(dotnet msbuild src/Lanesplit.Desktop/Lanesplit.Desktop.csproj -getProperty:Version)
build=$(git rev-list --count HEAD 2>/dev/null || echo 0)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
echo "Lanesplit $version (build $build) -> $out"

publish() { # rid folder [extra msbuild properties]
    local rid=$1 dest=$2
    shift 2
    dotnet publish src/Lanesplit.Desktop/Lanesplit.Desktop.csproj -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:DebugType=None -p:DebugSymbols=false -p:BuildNumber="$build" \
        -p:SatelliteResourceLanguages=en "$@" -o "$dest" -nologo -v quiet >"$work/publish-$rid.log" 2>&1 ||
        { cat "$work/publish-$rid.log" >&2; echo "release: the $rid build failed" >&2; exit 1; }
    find "$dest" -name '*.pdb' -delete
}

fill() { # template destination
    sed -e "s|@VERSION@|$version|g" -e "s|@BUILD@|$build|g" "$1" >"$2"
}

# The icon files come from the game's own drawing code, run from a build for this machine.
dotnet build src/Lanesplit.Desktop/Lanesplit.Desktop.csproj -c Release -nologo -v quiet >"$work/icons-build.log" 2>&1 ||
    { cat "$work/icons-build.log" >&2; exit 1; }
dotnet src/Lanesplit.Desktop/bin/Release/net10.0/Lanesplit.dll --write-icons "$work/icons" >/dev/null

zip_folder() { # folder archive (the folder's name is the archive's top level)
    local parent name
    parent=$(dirname "$1")
    name=$(basename "$1")
    rm -f "$2"
    if command -v zip >/dev/null 2>&1; then
        (cd "$parent" && zip -qr -9 "$2" "$name")
    else
        python3 - "$parent" "$name" "$2" <<'PY'
import os, sys, zipfile
parent, name, archive = sys.argv[1:4]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for base, _, files in os.walk(os.path.join(parent, name)):
        for f in sorted(files):
            full = os.path.join(base, f)
            z.write(full, os.path.relpath(full, parent))
PY
    fi
}

tar_folder() { # folder archive
    (cd "$(dirname "$1")" && tar --owner=0 --group=0 -czf "$2" "$(basename "$1")")
}

archives=()
for rid in "${rids[@]}"; do
    name="Lanesplit-$version-$rid"
    top="$work/$name"
    mkdir -p "$top"
    case "$rid" in
    linux-x64)
        publish "$rid" "$top"
        cp "$work/icons/lanesplit.png" "$top/lanesplit.png"
        cp packaging/lanesplit.desktop "$top/lanesplit.desktop"
        cp packaging/install-desktop-entry.sh "$top/install-desktop-entry.sh"
        fill packaging/README-linux.txt "$top/README.txt"
        chmod +x "$top/Lanesplit" "$top/install-desktop-entry.sh"
        tar_folder "$top" "$out/$name.tar.gz"
        archives+=("$name.tar.gz")
        ;;
    win-x64)
        publish "$rid" "$top" -p:ApplicationIcon="$work/icons/lanesplit.ico"
        fill packaging/README-windows.txt "$top/README.txt"
        zip_folder "$top" "$out/$name.zip"
        archives+=("$name.zip")
        ;;
    osx-arm64)
        app="$top/Lanesplit.app/Contents"
        mkdir -p "$app/MacOS" "$app/Resources"
        publish "$rid" "$app/MacOS"
        cp "$work/icons/lanesplit.icns" "$app/Resources/lanesplit.icns"
        fill packaging/Info.plist "$app/Info.plist"
        fill packaging/README-macos.txt "$top/README.txt"
        chmod +x "$app/MacOS/Lanesplit"
        tar_folder "$top" "$out/$name.tar.gz"
        archives+=("$name.tar.gz")
        ;;
    esac
    echo "  $name: $(du -h "$out/${archives[-1]}" | cut -f1)"
done

sums="$out/Lanesplit-$version-SHA256SUMS.txt"
(cd "$out" && sha256sum "${archives[@]}") >"$sums.new"
# keep the lines of archives made by an earlier call for other systems of the same version
if [ -f "$sums" ]; then
    grep -vF -f <(printf ' %s\n' "${archives[@]}" | sed 's/^ /  /') "$sums" >>"$sums.new" || true
fi
sort -k2 "$sums.new" >"$sums" && rm -f "$sums.new"
echo "  checksums: $sums"
