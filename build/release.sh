#!/usr/bin/env bash
# Release archives: for each desktop a self-contained single-file build (the .NET runtime, raylib's native library,
# the levels and the font inside the one executable), packed the way that desktop expects, and SHA256SUMS beside them.
#   build/release.sh [OUT-DIR]          (default: artifacts/release)
# RIDS="linux-x64" narrows the set; VERSION=1.2.0 overrides the version in Directory.Build.props.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

out=$(realpath -m "${1:-artifacts/release}")
project=src/Loopcatch # the executable's project
rids=${RIDS:-"linux-x64 win-x64 osx-x64 osx-arm64"}
version=${VERSION:-$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)}
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.]+)?$ ]] || { echo "release: '$version' is not a version like 1.2.0"; exit 2; }
for rid in $rids; do
  case "$rid" in linux-x64 | win-x64 | osx-x64 | osx-arm64) ;; *) echo "release: RIDS knows linux-x64, win-x64, osx-x64, osx-arm64, not '$rid'"; exit 2 ;; esac
done
commit=$(git rev-parse HEAD 2>/dev/null || echo "")
[ -n "$(git status --porcelain 2>/dev/null)" ] && echo "release: note: the work tree has uncommitted changes; the build says commit ${commit:0:12} all the same"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Only the script's own earlier archives are removed: OUT may be any folder someone names.
mkdir -p "$out"
rm -f "$out"/Loopcatch-*-linux-x64.tar.gz "$out"/Loopcatch-*-win-x64.zip "$out"/Loopcatch-*-osx-*.zip "$out/SHA256SUMS"

echo "== icons"
dotnet run --project tools/Icons -c Release -v q -- "$work/icons"

made=()
for rid in $rids; do
  echo "== $rid"
  extra=()
  [[ "$rid" == win-* ]] && extra+=("-p:ApplicationIcon=$work/icons/loopcatch.ico")
  # Composite ReadyToRun: the runtime's and the game's code precompiled together for the target, which started fastest
  # in the measurements; it is made here for any of the four. (Native AOT needs the target's own linker, so it cannot
  # be built for Windows or macOS on this machine, and the game does not run under it yet: its template copier makes
  # types it learns at run time.) A single-file build with ReadyToRun is composite by default; said here all the same.
  dotnet publish "$project" -c Release -r "$rid" --self-contained -v q --nologo \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
    -p:DebugType=none -p:Version="$version" ${commit:+-p:SourceRevisionId=$commit} "${extra[@]}" \
    -o "$work/publish/$rid"
  name="Loopcatch-$version-$rid"
  stage="$work/stage/$rid"
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      root="$stage/$name"
      mkdir -p "$root"
      install -m 755 "$work/publish/$rid/Loopcatch" "$root/Loopcatch"
      for size in 16 24 32 48 64 128 256 512; do
        install -D -m 644 "$work/icons/loopcatch-$size.png" "$root/icons/hicolor/${size}x$size/apps/loopcatch.png"
      done
      install -m 644 build/linux/loopcatch.desktop "$root/loopcatch.desktop"
      install -m 755 build/linux/install-desktop-entry.sh "$root/install-desktop-entry.sh"
      install -m 644 src/Engine/UI/Font/OFL.txt "$root/OFL.txt"
      install -m 644 src/Engine/UI/Font/OFL-LeckerliOne.txt "$root/OFL-LeckerliOne.txt"
      made+=("$name.tar.gz")
      tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      ;;
    win-*)
      root="$stage/$name"
      mkdir -p "$root"
      cp "$work/publish/$rid/Loopcatch.exe" "$root/Loopcatch.exe"
      cp src/Engine/UI/Font/OFL.txt "$root/OFL.txt"
      cp src/Engine/UI/Font/OFL-LeckerliOne.txt "$root/OFL-LeckerliOne.txt"
      made+=("$name.zip")
      python3 build/zipdir.py "$stage" "$name" "$out/$name.zip"
      ;;
    osx-*)
      app="$stage/Loopcatch.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      install -m 755 "$work/publish/$rid/Loopcatch" "$app/MacOS/Loopcatch"
      install -m 644 "$work/icons/loopcatch.icns" "$app/Resources/loopcatch.icns"
      install -m 644 src/Engine/UI/Font/OFL.txt "$app/Resources/OFL.txt"
      install -m 644 src/Engine/UI/Font/OFL-LeckerliOne.txt "$app/Resources/OFL-LeckerliOne.txt"
      sed "s/@VERSION@/$version/g" build/macos/Info.plist > "$app/Info.plist"
      made+=("$name.zip")
      python3 build/zipdir.py "$stage" Loopcatch.app "$out/$name.zip"
      ;;
    *) echo "release: no packing known for $rid"; exit 2 ;;
  esac
  # Anything beside the executable would be a file the single-file build failed to take in.
  left=$(find "$work/publish/$rid" -type f ! -name 'Loopcatch' ! -name 'Loopcatch.exe')
  [ -z "$left" ] || { echo "release: $rid published files beside the executable:"; echo "$left"; exit 1; }
done

(cd "$out" && sha256sum -- "${made[@]}" > SHA256SUMS)
echo "== release $version (${commit:0:12}) in $out"
(cd "$out" && ls -l --block-size=K -- "${made[@]}" SHA256SUMS | awk '{print "  " $5 "  " $NF}')
