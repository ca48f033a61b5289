#!/usr/bin/env bash
# Builds the player packages: for each platform a self-contained, ReadyToRun folder of the game
# (dist/wheelworks-<version>-<rid>/) and an archive of it (.tar.gz, or .zip for Windows).
#
#   tools/package.sh [RID ...]      RIDs: linux-x64 (default set: linux-x64 win-x64 osx-arm64)
#
# The version is the <Version> of Directory.Build.props. The build runs apart from the work tree's own
# bin/ and obj/ (under dist/.build), so it does not disturb a developer's build.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

project=src/Desktop/WheelWorks.Desktop.csproj
rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)

version="$(dotnet msbuild "$project" -getProperty:Version)"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "package.sh: no usable version in the project ('$version')" >&2; exit 1; }

mkdir -p dist
for rid in "${rids[@]}"; do
    case "$rid" in
        linux-*) exe=WheelWorks native=libraylib.so archive=tar.gz ;;
        osx-*) exe=WheelWorks native=libraylib.dylib archive=tar.gz ;;
        win-*) exe=WheelWorks.exe native=raylib.dll archive=zip ;;
        *) echo "package.sh: unknown runtime '$rid' (linux-x64, win-x64, osx-arm64, ...)" >&2; exit 2 ;;
    esac
    name="wheelworks-$version-$rid"
    out="dist/$name"
    echo "=== $name"
    rm -rf "$out" "dist/$name.tar.gz" "dist/$name.zip"
    dotnet publish "$project" -c Release -r "$rid" --self-contained true \
        -p:PublishReadyToRun=true -p:PublishSingleFile=false \
        --artifacts-path dist/.build -o "$out" -v quiet -nologo
    for f in "$exe" "$native" WheelWorks.dll; do
        [[ -f "$out/$f" ]] || { echo "package.sh: $out has no $f" >&2; exit 1; }
    done

    if [[ "$rid" == linux-* ]]; then
        # The desktop entry, its icons and the per-user installer.
        cp packaging/linux/wheelworks.desktop packaging/linux/install.sh packaging/linux/uninstall.sh "$out/"
        chmod +x "$out/install.sh" "$out/uninstall.sh"
        mkdir -p "$out/icons"
        cp packaging/icons/wheelworks-*.png "$out/icons/"
    fi
    cp packaging/README.txt "$out/README.txt"
    sed -i "s/@VERSION@/$version/g" "$out/README.txt"

    if [[ "$archive" == zip ]]; then
        (cd dist && zip -qr "$name.zip" "$name")
    else
        tar -C dist -czf "dist/$name.tar.gz" "$name"
    fi
done

echo
echo "=== packages"
for rid in "${rids[@]}"; do
    name="wheelworks-$version-$rid"
    for a in "dist/$name.tar.gz" "dist/$name.zip"; do
        if [[ -f "$a" ]]; then
            printf '%-48s folder %6s   archive %6s\n' "dist/$name/" "$(du -sh "dist/$name" | cut -f1)" "$(du -h "$a" | cut -f1)"
        fi
    done
done
