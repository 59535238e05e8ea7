# Where packaging/install puts each piece and packaging/uninstall finds it; sourced by both.

app_id=halka-game
icon_sizes="16 32 48 64 128 256 512"
prefix=

fail() {
  echo "$(basename "$0"): $*" >&2
  exit 1
}

# Sets the paths from --prefix, else from the XDG variables and their defaults.
layout() {
  if [ -n "$prefix" ]; then
    case "$prefix" in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
    data_home=$prefix/share
    bin_dir=$prefix/bin
  else
    [ -n "${HOME:-}" ] || fail "HOME is not set; give --prefix"
    data_home=${XDG_DATA_HOME:-$HOME/.local/share}
    bin_dir=$HOME/.local/bin
  fi
  program=$data_home/$app_id
  manifest=$program/install-manifest
  launcher=$bin_dir/halka
  icons=$data_home/icons/hicolor
  applications=$data_home/applications
  desktop_file=$applications/$app_id.desktop
}

# One word for sh, whatever the path holds.
shell_quote() {
  printf "'%s'" "$(printf '%s' "$1" | sed "s/'/'\\\\''/g")"
}

# One argument of a desktop entry's Exec key: quoted, then escaped once more as a desktop entry string.
desktop_exec() {
  printf '"%s"' "$(printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
}

# The folders on the way to $1 that do not exist yet, outermost first, one a line.
missing_dirs() {
  d=$1
  list=
  while [ ! -d "$d" ]; do
    list="$d
$list"
    d=$(dirname "$d")
  done
  printf '%s' "$list"
}
