#!/usr/bin/env bash
# Builds the game's downloads into dist/: a self-contained, single-file Velmora for linux-x64 (.tar.gz with the
# executable, its settings file, a desktop entry and the icon) and for win-x64 (.zip). No .NET is needed to play them.
#   ./release.sh            both packages
#   ./release.sh linux-x64  one of them
set -euo pipefail
cd "$(dirname "$0")"

version=$(sed -n 's/.*"GameVersion": *"\([^"]*\)".*/\1/p' src/Velmora.Desktop/appsettings.json)
commit=$(git rev-parse HEAD 2>/dev/null || echo unknown)
[ -n "$version" ] || { echo "release: no GameVersion in src/Velmora.Desktop/appsettings.json" >&2; exit 1; }
targets=("$@")
[ "${#targets[@]}" -gt 0 ] || targets=(linux-x64 win-x64)
work=$(mktemp -d /tmp/velmora-release.XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p dist

# Trimming, as measured: TrimMode=partial trims the framework's own assemblies (the package halves, 61 MB to 30 MB)
# and keeps ours, MonoGame's and the libraries' whole. Full trimming is not taken: the chat's SignalR protocol, the
# backend's endpoints and our settings, profile and journal files read JSON by reflection, so reflection stays on
# and the trimmer's warnings about exactly that are not shown. A sign-in, an opening, the chat and the settings
# screen were played on the trimmed build before relying on it (CI starts every linux package it builds).
# Compiled ahead (ReadyToRun), as measured: the trimmer drops the framework's own precompiled code, and a package that
# compiles everything at start took 1.03 s to its first frame against 0.34 s precompiled. Not compressed: unpacking
# the precompiled assemblies at every start cost another 0.17 s, and the .tar.gz comes out the same size either way.
publish() { # RID OUT
    dotnet publish src/Velmora.Desktop -c Release -r "$1" -o "$2" --self-contained --nologo -v quiet \
        -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:PublishReadyToRun=true \
        -p:DebugType=none -p:DebugSymbols=false \
        -p:PublishTrimmed=true -p:TrimMode=partial -p:JsonSerializerIsReflectionEnabledByDefault=true \
        -p:SuppressTrimAnalysisWarnings=true -p:EnableTrimAnalyzer=false \
        -p:Version="$version" -p:SourceRevisionId="$commit"
}

for rid in "${targets[@]}"; do
    name="velmora-$version-$rid"
    out="$work/$name"
    echo "release: $name ($commit)" >&2
    case "$rid" in
        linux-x64)
            publish "$rid" "$out"
            # The icon is drawn by the game's own code, like all its art.
            "$out/Velmora" --write-icon "$out/velmora.png"
            cat > "$out/velmora.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Velmora
Comment=Open weapon cases, keep or sell the drop, trade up and chat
Exec=Velmora
Icon=velmora
Terminal=false
Categories=Game;
DESKTOP
            tar -C "$work" -czf "dist/$name.tar.gz" "$name"
            echo "dist/$name.tar.gz";;
        win-x64)
            publish "$rid" "$out"
            (cd "$work" && zip -qr - "$name") > "dist/$name.zip"
            echo "dist/$name.zip";;
        *) echo "release: no package for $rid (linux-x64 or win-x64)" >&2; exit 1;;
    esac
    if find "$out" -name '*.pdb' | grep -q .; then echo "release: symbols in $name" >&2; exit 1; fi
done
