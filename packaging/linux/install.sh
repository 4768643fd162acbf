#!/bin/sh
# Installs this Tessera folder for one player (into ~/.local) or under another prefix, with its
# menu entry, icons and AppStream data; --uninstall takes out exactly what an install put in.
#
#   ./install.sh [--prefix DIR]               install (again: replaces the earlier install)
#   ./install.sh --uninstall [--prefix DIR]   remove it; also works from DIR/lib/tessera/install.sh
set -eu

app_id=org.tessera.Tessera
prefix="${HOME:?HOME is not set}/.local"
uninstall=false
prefix_given=false
while [ $# -gt 0 ]; do
    case "$1" in
        --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; prefix_given=true; shift 2 ;;
        --prefix=*) prefix="${1#--prefix=}"; prefix_given=true; shift ;;
        --uninstall) uninstall=true; shift ;;
        -h|--help) sed -n '2,7p' "$0"; exit 0 ;;
        *) echo "install.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
    esac
done

# Run from an install (PREFIX/lib/tessera/install.sh), the install's own prefix is the default.
script_dir="$(cd "$(dirname "$0")" && pwd)"
if ! $prefix_given && [ -f "$script_dir/install-manifest" ]; then
    prefix="${script_dir%/lib/tessera}"
fi

case "$prefix" in
    /*) ;;
    *) prefix="$(pwd)/$prefix" ;;
esac
nl='
'
case "$prefix" in
    *"$nl"*) echo "install.sh: a prefix with a line break in it is not supported" >&2; exit 2 ;;
esac

lib="$prefix/lib/tessera"
manifest="$lib/install-manifest"

remove_installed() {
    # Only the files named in the manifest, and only inside the prefix, then the game's own folder.
    while IFS= read -r file; do
        case "$file" in
            "$prefix"/*) rm -f -- "$file" ;;
        esac
    done < "$manifest"
    rm -rf -- "$lib"
}

# The entry names no file types, so only the icon cache (where the prefix's theme keeps one) needs
# to hear of the change; the menus watch their folders themselves.
refresh_caches() {
    if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$prefix/share/icons/hicolor/index.theme" ]; then
        gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
    fi
}

if $uninstall; then
    if [ ! -f "$manifest" ]; then
        echo "install.sh: no Tessera install under '$prefix' (no $manifest)" >&2
        exit 1
    fi
    remove_installed
    refresh_caches
    echo "Tessera removed from $prefix"
    exit 0
fi

here="$script_dir"
if [ ! -x "$here/Tessera" ] || [ ! -d "$here/share" ]; then
    echo "install.sh: run it from the unpacked Tessera folder (Tessera and share/ beside it)" >&2
    exit 1
fi
if [ -f "$manifest" ]; then
    remove_installed
fi

mkdir -p "$lib" "$prefix/bin"
for entry in "$here"/* "$here"/.[!.]*; do
    [ -e "$entry" ] || continue
    case "${entry##*/}" in
        share) ;;
        *) cp -R -- "$entry" "$lib/" ;;
    esac
done

: > "$manifest"
(cd "$here/share" && find . -type f) | while IFS= read -r file; do
    file="${file#./}"
    mkdir -p "$(dirname "$prefix/share/$file")"
    cp -- "$here/share/$file" "$prefix/share/$file"
    printf '%s\n' "$prefix/share/$file" >> "$manifest"
done

ln -sfn ../lib/tessera/Tessera "$prefix/bin/tessera"
printf '%s\n' "$prefix/bin/tessera" >> "$manifest"

# The menu entry starts the installed game by its full path, quoted as desktop entries quote
# arguments, so a prefix with spaces, quotes or dollar signs reaches it as one argument; ~/.local/bin
# need not be on the session's PATH.
exe="$lib/Tessera"
quoted=$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
desktop="$prefix/share/applications/$app_id.desktop"
sed -e '/^Exec=/d' "$here/share/applications/$app_id.desktop" > "$desktop.new"
printf 'Exec="%s"\n' "$quoted" >> "$desktop.new"
mv -- "$desktop.new" "$desktop"

refresh_caches
echo "Tessera installed into $prefix (start it from the menu, or as $prefix/bin/tessera)"
echo "To remove it: $lib/install.sh --uninstall$( [ "$prefix" = "$HOME/.local" ] || printf ' --prefix %s' "'$prefix'")"
