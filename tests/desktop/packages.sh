# The Debian packages the real-window test needs: a virtual X screen, synthetic input, software GL, the X
# libraries SDL opens at run time, xclip for the game's clipboard and for reading it back, and python3 for reading the
# results. Sourced by test.sh and .ci/run.
DESKTOP_TEST_PACKAGES=(xvfb xauth xdotool libgl1 libglx-mesa0 libgl1-mesa-dri libegl1
  libx11-6 libxext6 libxcursor1 libxi6 libxfixes3 libxrandr2 xclip python3)

# Prints the packages of the list that are not installed.
missing_desktop_test_packages() {
  local p
  for p in "${DESKTOP_TEST_PACKAGES[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || echo "$p"
  done
}

# Installs whatever is missing, as root or through sudo.
install_desktop_test_packages() {
  local missing
  missing=$(missing_desktop_test_packages | tr '\n' ' ')
  [[ -z "${missing// }" ]] && return 0
  if ! command -v apt-get >/dev/null; then
    echo "The desktop test needs these packages and this is not a Debian-like system: $missing" >&2
    return 1
  fi
  local sudo=""
  [[ $(id -u) != 0 ]] && sudo="sudo"
  echo "Installing what the desktop test needs: $missing"
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq $missing >/dev/null
}
