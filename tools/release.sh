#!/usr/bin/env bash
# Builds the release archives of one version from this checkout:
#   tools/release.sh VERSION            (VERSION is 1.4.0 or 1.4.0-beta.2)
# writes into dist/VERSION/ (or $RELEASE_OUT):
#   Corvane-VERSION-linux-x64.tar.gz     a folder: the game, corvane.desktop, corvane.png, INSTALL.txt
#   Corvane-VERSION-win-x64.zip          a folder: Corvane.exe (with the game's icon) and what it needs
#   Corvane-VERSION-osx-x64.tar.gz       Corvane.app (Info.plist, corvane.icns), for Intel Macs
#   Corvane-VERSION-osx-arm64.tar.gz     Corvane.app, for Apple silicon
#   Corvane-HostServices-VERSION-linux-x64.tar.gz
#                                        the standalone server, its systemd unit, the example settings, INSTALL.txt
#   SHA256SUMS
# Every build is self-contained (the .NET runtime inside, pinned at RUNTIME_VERSION, so a newer SDK still finds every
# platform's packs in the registry) and ReadyToRun (compiled ahead, for a quicker start); nothing is trimmed, since
# the trimmer warns on the reflection the JSON, web and native layers use, and warnings are errors here.
# RELEASE_PLATFORMS (default: all four) limits the game's archives, as in RELEASE_PLATFORMS=linux-x64.
set -euo pipefail

RUNTIME_VERSION=10.0.12
ALL_PLATFORMS="linux-x64 win-x64 osx-x64 osx-arm64"
NAME=Corvane
BUNDLE_ID=org.corvane.game

usage() {
  echo "usage: tools/release.sh VERSION   (VERSION like 1.4.0 or 1.4.0-beta.2)" >&2
  exit 2
}
[ $# -eq 1 ] || usage
version=$1
# The version lands in file names, the bundle's Info.plist and every program's --version: a plain semantic version only.
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z]+(\.[0-9A-Za-z]+)*)?$ ]] || usage
platforms=${RELEASE_PLATFORMS:-$ALL_PLATFORMS}
for p in $platforms; do
  [[ " $ALL_PLATFORMS " == *" $p "* ]] || { echo "Unknown platform '$p': use $ALL_PLATFORMS." >&2; exit 2; }
done

root=$(cd "$(dirname "$0")/.." && pwd)
out=${RELEASE_OUT:-$root/dist/$version}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

echo "== icons"
dotnet run "$root/tools/ReleaseIcons.cs" -- "$work/icons" >/dev/null

publish() { # project rid folder [extra msbuild properties]
  local project=$1 rid=$2 folder=$3
  shift 3
  echo "== $(basename "$project") for $rid"
  dotnet publish "$root/src/$project" -c Release -r "$rid" --self-contained true -o "$folder" --nologo -v quiet \
    -p:Version="$version" -p:PinnedRuntimeVersion="$RUNTIME_VERSION" -p:PublishReadyToRun=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false "$@" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; echo "dotnet publish failed for $project ($rid)." >&2; exit 1; }
  # The game starts its host services in its own process; their own launcher is not needed beside it.
  if [ "$project" = Corvane.Desktop ]; then rm -f "$folder/HostServices" "$folder/HostServices.exe"; fi
}

# tar with the owner and times of nobody in particular, so two builds of one commit differ only where the code does.
pack_tar() { # archive dir-in-work name
  tar -C "$2" --owner=0 --group=0 --numeric-owner -czf "$1" "$3"
}

for rid in $platforms; do
  stage=$work/$rid
  mkdir -p "$stage"
  case $rid in
    linux-x64)
      dir=$stage/$NAME-$version-linux-x64
      publish Corvane.Desktop "$rid" "$dir"
      mv "$dir/Corvane.Desktop" "$dir/$NAME"
      cp "$work/icons/corvane.png" "$dir/corvane.png"
      cat >"$dir/corvane.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=$NAME
Comment=A block puzzle game
Exec=$NAME
Icon=corvane
Terminal=false
Categories=Game;LogicGame;
StartupWMClass=$NAME
EOF
      cat >"$dir/INSTALL.txt" <<EOF
$NAME $version for Linux (x86-64). Nothing else is needed: the .NET runtime is inside this folder.

Run it from here:  ./$NAME   (./$NAME --help lists the options)

To have it in the desktop's application menu, keep this folder where it is to stay (say ~/Games/$NAME) and run there:

  mkdir -p ~/.local/share/applications ~/.local/share/icons/hicolor/256x256/apps
  sed "s|^Exec=.*|Exec=\"\$PWD/$NAME\"|" corvane.desktop > ~/.local/share/applications/corvane.desktop
  cp corvane.png ~/.local/share/icons/hicolor/256x256/apps/corvane.png

The game keeps the player's data in \${XDG_DATA_HOME:-~/.local/share}/$NAME; a newer version reads it as it is.
EOF
      pack_tar "$out/$NAME-$version-linux-x64.tar.gz" "$stage" "$(basename "$dir")"
      ;;
    win-x64)
      dir=$stage/$NAME-$version-win-x64
      publish Corvane.Desktop "$rid" "$dir" -p:GameIconFile="$work/icons/corvane.ico"
      mv "$dir/Corvane.Desktop.exe" "$dir/$NAME.exe"
      (cd "$stage" && zip -qr -X "$out/$NAME-$version-win-x64.zip" "$(basename "$dir")")
      ;;
    osx-x64 | osx-arm64)
      app=$stage/$NAME.app
      publish Corvane.Desktop "$rid" "$app/Contents/MacOS"
      mv "$app/Contents/MacOS/Corvane.Desktop" "$app/Contents/MacOS/$NAME"
      mkdir -p "$app/Contents/Resources"
      cp "$work/icons/corvane.icns" "$app/Contents/Resources/corvane.icns"
      short=${version%%-*}
      arch=$([ "$rid" = osx-arm64 ] && echo arm64 || echo x86_64)
      cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key>
  <string>$NAME</string>
  <key>CFBundleDisplayName</key>
  <string>$NAME</string>
  <key>CFBundleIdentifier</key>
  <string>$BUNDLE_ID</string>
  <key>CFBundleExecutable</key>
  <string>$NAME</string>
  <key>CFBundleIconFile</key>
  <string>corvane.icns</string>
  <key>CFBundlePackageType</key>
  <string>APPL</string>
  <key>CFBundleShortVersionString</key>
  <string>$short</string>
  <key>CFBundleVersion</key>
  <string>$version</string>
  <key>CFBundleInfoDictionaryVersion</key>
  <string>6.0</string>
  <key>LSApplicationCategoryType</key>
  <string>public.app-category.puzzle-games</string>
  <key>LSArchitecturePriority</key>
  <array>
    <string>$arch</string>
  </array>
  <key>LSMinimumSystemVersion</key>
  <string>12.0</string>
  <key>NSHighResolutionCapable</key>
  <true/>
</dict>
</plist>
EOF
      printf 'APPL????' >"$app/Contents/PkgInfo"
      pack_tar "$out/$NAME-$version-$rid.tar.gz" "$stage" "$NAME.app"
      ;;
  esac
  rm -rf "$stage"
done

echo "== host services"
server=$work/server/$NAME-HostServices-$version-linux-x64
publish HostServices linux-x64 "$server/bin"
# The settings example the server documents, every setting at its default.
cp "$root/src/HostServices/host-services.example.json" "$server/host-services.example.json"
cat >"$server/corvane-host-services.service" <<'EOF'
[Unit]
Description=Corvane host services
Wants=network-online.target
After=network-online.target

[Service]
Type=simple
# A user of its own, made at install (see INSTALL.txt); it owns the data folder and nothing else.
User=corvane-host
Group=corvane-host
# systemd makes /var/lib/corvane-host-services for that user, readable by it alone.
StateDirectory=corvane-host-services
StateDirectoryMode=0700
UMask=0077
WorkingDirectory=/var/lib/corvane-host-services
ExecStart=/opt/corvane-host-services/bin/HostServices --data /var/lib/corvane-host-services --urls https://0.0.0.0:5443
Restart=on-failure
RestartSec=5
NoNewPrivileges=true
ProtectSystem=strict
ProtectHome=true
PrivateTmp=true
PrivateDevices=true

[Install]
WantedBy=multi-user.target
EOF
cat >"$server/INSTALL.txt" <<EOF
$NAME host services $version for Linux (x86-64): the standalone server the game can use instead of its own. Nothing
else is needed: the .NET runtime is inside bin/.

Try it:  bin/HostServices --data ./data --urls https://127.0.0.1:5443   (bin/HostServices --help lists the options)

As a service, with systemd (as root):

  useradd --system --home-dir /var/lib/corvane-host-services --no-create-home --shell /usr/sbin/nologin corvane-host
  mkdir -p /opt/corvane-host-services && cp -r bin /opt/corvane-host-services/
  cp corvane-host-services.service /etc/systemd/system/
  systemctl daemon-reload && systemctl enable --now corvane-host-services
  journalctl -u corvane-host-services     # prints the address and the certificate pin the game is started with

The service runs as corvane-host, keeps its data in /var/lib/corvane-host-services (the user's alone) and is started
again when it fails. host-services.example.json shows the server's settings file. Change --urls in the unit to the
address the players reach.
EOF
pack_tar "$out/$NAME-HostServices-$version-linux-x64.tar.gz" "$work/server" "$(basename "$server")"

(cd "$out" && shopt -s nullglob && sha256sum -- *.tar.gz *.zip >SHA256SUMS)
echo "== done: $out"
ls -l "$out"
