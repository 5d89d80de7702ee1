# Sourced by play.sh, test.sh and .ci/run: installs the Debian packages a script lists, once.
# Usage: ensure_apt_packages pkg1 pkg2 ...   (does nothing for an empty list or when all are there)

# What the game's window needs at run time, shared by play.sh and test.sh.
WINDOW_APT_PACKAGES=(
  libgl1            # OpenGL (Mesa draws in software where there is no GPU driver)
  libglx-mesa0
  libgl1-mesa-dri
  libx11-6          # what the window library opens at run time
  libxcursor1
  libxrandr2
  libxinerama1
  libxi6
)

ensure_apt_packages() {
  local missing=()
  local pkg
  for pkg in "$@"; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "Missing system packages (${missing[*]}) and no apt-get here: install them by hand." >&2
    return 1
  fi
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
      echo "Missing system packages (${missing[*]}): run as root or install them by hand." >&2
      return 1
    fi
  fi
  echo "Installing ${missing[*]} ..." >&2
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}
