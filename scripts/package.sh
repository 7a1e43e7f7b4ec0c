#!/usr/bin/env bash
# Makes the Debian package tavrina_VERSION_amd64.deb in the repository's folder: the app and the local shop
# server published self-contained for linux-x64 (no .NET needed on the machine) into /usr/lib/tavrina, with the
# printed pages, their tracker data and the content bundles made now, so nothing is written there at run time;
# the menu entry, the icon at every size, the AppStream metadata, man pages and /usr/bin links.
# VERSION is the top entry of packaging/changelog.
#   scripts/package.sh            builds the package
#   scripts/package.sh --test     builds it, then tests it (scripts/package-test.sh)
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo_root"

run_test=false
case "${1:-}" in
    --test) run_test=true ;;
    "") ;;
    *) echo "usage: scripts/package.sh [--test]" >&2; exit 2 ;;
esac

bash scripts/setup.sh

version="$(dpkg-parsechangelog -l packaging/changelog -S Version)"
release_date="$(date -u -d "$(dpkg-parsechangelog -l packaging/changelog -S Date)" +%Y-%m-%d)"
package="tavrina_${version}_amd64.deb"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
root="$work/root"
lib="$root/usr/lib/tavrina"

publish() {
    # The Release build keeps its own precompiled images in the project's linux-x64 folder, made with options of its
    # own; a publish would take them up as already made, so each program's publish makes its images afresh, and the
    # next build its own again.
    local images
    images="$(dirname "$1")/obj/Release/net10.0/linux-x64/R2R"
    rm -rf "$images"
    dotnet publish "$1" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -p:Version="$version" \
        -o "$2" --nologo -v quiet -tl:off -clp:NoSummary
    rm -rf "$images"
}

echo "package: publishing the app and the server ($version)"
publish src/Tavrina.Desktop/Tavrina.Desktop.csproj "$work/app"
publish src/Tavrina.Server/Tavrina.Server.csproj "$work/server"

# Both programs run on the one runtime in the folder: a file both publishes carry must be the same file.
mkdir -p "$lib"
cp -a "$work/app/." "$lib/"
(cd "$work/server" && find . -type f) | while read -r file; do
    if [[ -e "$lib/$file" ]]; then
        cmp -s "$work/server/$file" "$lib/$file" || { echo "package: the app and the server carry different $file" >&2; exit 1; }
    else
        mkdir -p "$(dirname "$lib/$file")"
        cp -a "$work/server/$file" "$lib/$file"
    fi
done
# Debugging symbols stay out of the package; the runtime's tracing provider would pull in a tracing library.
find "$lib" -name '*.pdb' -delete
rm -f "$lib/libcoreclrtraceptprovider.so"
find "$lib" -type f -exec chmod 0644 {} +
chmod 0755 "$lib/tavrina" "$lib/tavrina-server" "$lib/createdump"
find "$lib" -name '*.so' -exec strip --strip-unneeded {} +

echo "package: making the printed pages, their tracker data, the content bundles and the icons"
# The programs run from the package's own folder, with a throwaway home so no user folder is touched.
TAVRINA_HOME="$work/home" "$lib/tavrina" targets build --pages --out "$lib/assets/raw" >/dev/null
TAVRINA_HOME="$work/home" "$lib/tavrina" bundles build --out "$lib/assets/bundles" >/dev/null
TAVRINA_HOME="$work/home" "$lib/tavrina" icons build --out "$root/usr/share/icons/hicolor" >/dev/null
find "$lib/assets" "$root/usr/share/icons" -type f -exec chmod 0644 {} +

mkdir -p "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" \
    "$root/usr/share/doc/tavrina" "$root/usr/share/man/man6" "$root/DEBIAN"
ln -s ../lib/tavrina/tavrina "$root/usr/bin/tavrina"
ln -s ../lib/tavrina/tavrina-server "$root/usr/bin/tavrina-server"
install -m 0644 packaging/example.tavrina.Tavrina.desktop "$root/usr/share/applications/"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$release_date/" packaging/example.tavrina.Tavrina.metainfo.xml \
    >"$root/usr/share/metainfo/example.tavrina.Tavrina.metainfo.xml"
install -m 0644 packaging/copyright "$root/usr/share/doc/tavrina/copyright"
gzip -9n <packaging/changelog >"$root/usr/share/doc/tavrina/changelog.gz"
mkdir -p "$root/usr/share/lintian/overrides"
install -m 0644 packaging/lintian-overrides "$root/usr/share/lintian/overrides/tavrina"
for page in tavrina.6 tavrina-server.6; do
    gzip -9n <"packaging/$page" >"$root/usr/share/man/man6/$page.gz"
done
find "$root/usr/share" -type f -exec chmod 0644 {} +
find "$root" -type d -exec chmod 0755 {} +

# Depends: what the shipped programs and libraries link (dpkg-shlibdeps reads them), and the libraries they
# open by name at run time, which no link shows: the window's GL and X11 libraries, the voice (libespeak-ng1)
# and OpenSSL for an https server.
mkdir -p "$work/shlibs/debian"
printf 'Source: tavrina\n\nPackage: tavrina\nArchitecture: amd64\n' >"$work/shlibs/debian/control"
linked="$(cd "$work/shlibs" && find "$lib" -type f \( -name '*.so' -o -name tavrina -o -name tavrina-server -o -name createdump \) -print0 \
    | xargs -0 dpkg-shlibdeps --warnings=0 -O -l"$lib" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')"
opened="libgl1, libglx-mesa0, libgl1-mesa-dri, libx11-6, libxcursor1, libxrandr2, libxi6, libxinerama1, libxext6, libespeak-ng1, libssl3"
depends="$(printf '%s, %s\n' "$linked" "$opened" | tr ',' '\n' | sed 's/^ *//' | awk 'NF && !seen[$1]++' | paste -sd, | sed 's/,/, /g')"

cat >"$root/DEBIAN/control" <<EOF
Package: tavrina
Version: $version
Architecture: amd64
Maintainer: Tavrina <hello@tavrina.example>
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: $depends
Recommends: xdg-utils, libasound2
Suggests: libsecret-tools
Section: education
Priority: optional
Description: stories, colouring and games in Arabic for children
 Tavrina is a children's app in Arabic, for ages three to seven, built around
 a girl called Tavrina. Children read her printed story book through the
 camera and watch its pages come alive in 3D, colour a page and see it on a
 3D model, read the story as flat pages, play an endless runner, dress
 Tavrina up and take a selfie with her, and shop with a grown-up's help.
 .
 Without a webcam, a virtual camera shows the printed pages on a desk. The
 package carries its own runtime and a local shop server, which the app
 starts for its session.
EOF

dpkg-deb --build --root-owner-group -Zxz "$root" "$repo_root/$package" >/dev/null
echo "package: wrote $package ($(du -h "$repo_root/$package" | cut -f1))"

if $run_test; then
    bash scripts/package-test.sh "$repo_root/$package"
fi
