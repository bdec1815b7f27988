#!/usr/bin/env bash
# Makes the builds a player downloads, into dist/: self-contained (no .NET needed), ReadyToRun (the start does
# not wait for the JIT) in one composite image with the runtime's own libraries (generic code over the game's
# types is compiled ahead too: the first splash frame of a first launch came about 20 % sooner), untrimmed (the
# cloner, the emitted copiers and the buttons' handlers reflect over the game's types), and without the sample
# catalogue server (PlayerBuild=true), so ASP.NET Core stays out.
#   kivora-VERSION-linux-x64.tar.gz     the build, a `kivora` launcher, a .desktop entry, the icon in menu sizes
#   kivora-VERSION-windows-x64.zip      Kivora.exe with the game's icon
#   kivora-VERSION-macos-arm64.zip      Kivora.app (Info.plist, icon); the same for x64
# usage: scripts/package.sh [linux] [windows] [macos]     (none: all three)
# VERSION is the <Version> of Directory.Build.props. Needs the .NET SDK and tar (and zip, which it installs as root
# when missing); NuGet gives the runtimes.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

systems=("$@")
[ ${#systems[@]} -gt 0 ] || systems=(linux windows macos)
for s in "${systems[@]}"; do
  case "$s" in linux | windows | macos) ;; *) echo "package.sh: unknown system '$s' (linux, windows, macos)" >&2; exit 2 ;; esac
done
need_zip() {
  command -v zip >/dev/null && return 0
  if [ "$(id -u)" = 0 ]; then
    echo "installing zip for the Windows and macOS archives"
    apt-get update -q >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -q zip >/dev/null && return 0
  fi
  echo "package.sh: the Windows and macOS archives need zip (sudo apt-get install -y zip)" >&2
  exit 1
}

root=$PWD
dist=$root/dist
work=$dist/.work
# Its own bin and obj, so packaging never races a build or a test run of the same tree.
artifacts=$work/artifacts
version=$(dotnet msbuild src/Kivora.Desktop/Kivora.Desktop.csproj -getProperty:Version)
mkdir -p "$dist" "$work"

echo "== icons (the game's art code)"
dotnet build src/Kivora.Packaging/Kivora.Packaging.csproj -c Release --artifacts-path "$artifacts" -v quiet -nologo >/dev/null
rm -rf "$work/icons"
dotnet "$artifacts/bin/Kivora.Packaging/release/Kivora.Packaging.dll" icons "$work/icons"

publish() { # RID OUT [extra properties]
  local rid=$1 out=$2
  shift 2
  echo "== publish $rid"
  rm -rf "$out"
  dotnet publish src/Kivora.Desktop/Kivora.Desktop.csproj -c Release -r "$rid" --self-contained -p:PlayerBuild=true \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:PublishTrimmed=false -p:DebugType=none -p:SatelliteResourceLanguages=en \
    --artifacts-path "$artifacts" -o "$out" -v quiet -nologo "$@" >/dev/null
}

made=()
for s in "${systems[@]}"; do
  case "$s" in
    linux)
      name=kivora-$version-linux-x64
      stage=$work/stage/$name
      rm -rf "$work/stage"
      publish linux-x64 "$stage/app"
      cp packaging/linux/kivora packaging/linux/add-to-menu.sh packaging/linux/kivora.desktop "$stage/"
      chmod +x "$stage/kivora" "$stage/add-to-menu.sh" "$stage/app/Kivora"
      mkdir -p "$stage/icons"
      cp -r "$work/icons/hicolor" "$stage/icons/"
      tar -C "$work/stage" -czf "$dist/$name.tar.gz" "$name"
      made+=("$dist/$name.tar.gz")
      ;;
    windows)
      need_zip
      name=kivora-$version-windows-x64
      stage=$work/stage-windows/Kivora-$version
      rm -rf "$work/stage-windows"
      publish win-x64 "$stage" "-p:KivoraIcon=$work/icons/Kivora.ico"
      dotnet "$artifacts/bin/Kivora.Packaging/release/Kivora.Packaging.dll" check-exe-icon "$stage/Kivora.exe" "$work/icons/Kivora.ico"
      rm -f "$dist/$name.zip"
      (cd "$work/stage-windows" && zip -q -r -9 "$dist/$name.zip" "Kivora-$version")
      made+=("$dist/$name.zip")
      ;;
    macos)
      need_zip
      for arch in arm64 x64; do
        name=kivora-$version-macos-$arch
        publish "osx-$arch" "$work/osx-$arch"
        rm -rf "$work/mac-$arch"
        dotnet "$artifacts/bin/Kivora.Packaging/release/Kivora.Packaging.dll" mac-app "$work/osx-$arch" "$work/mac-$arch/Kivora.app" "$version" "$work/icons/Kivora.icns"
        rm -f "$dist/$name.zip"
        # -y keeps links as links; zip keeps the execute bits, which a bundle needs.
        (cd "$work/mac-$arch" && zip -q -r -y -9 "$dist/$name.zip" Kivora.app)
        made+=("$dist/$name.zip")
      done
      ;;
  esac
done

# No AppImage: it needs appimagetool and the AppImage runtime, which no registry reachable here carries.

echo "== made"
for f in "${made[@]}"; do
  printf '%8s  %s\n' "$(du -h "$f" | cut -f1)" "${f#"$root"/}"
done
