# Sourced by the scripts in the repository's root.

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

# What the window needs on Debian and its relatives. Windows and macOS bring their own.
WINDOW_PACKAGES=(fonts-noto-cjk libfontconfig1 libx11-6 libxext6 libxcursor1 libxi6 libxfixes3 libxrandr2)

require_dotnet() {
  command -v dotnet >/dev/null && return
  echo "Quillmere needs the .NET 10 SDK: https://dotnet.microsoft.com/download" >&2
  exit 1
}

# Installs those of the named Debian packages that are missing, saying so first.
install_missing() {
  command -v dpkg-query >/dev/null && command -v apt-get >/dev/null || return 0
  local package missing=() as_root=()
  for package in "$@"; do
    [[ $(dpkg-query -W -f '${Status}' "$package" 2>/dev/null) == *"ok installed"* ]] || missing+=("$package")
  done
  [ ${#missing[@]} -gt 0 ] || return 0

  echo "Installing missing system packages: ${missing[*]}"
  [ "$(id -u)" -eq 0 ] || as_root=(sudo)
  "${as_root[@]}" apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

# Publishes a project into a folder, compiled ahead of time for this machine.
publish() {
  dotnet publish "$1" --output "$2" --use-current-runtime --no-self-contained -p:PublishReadyToRun=true --verbosity quiet
}


# Puts nginx on the path. Installing its package would start a service on port 80, so a missing one is only unpacked.
provide_nginx() {
  local folder=$PWD/artifacts/nginx
  export PATH=$PATH:/usr/sbin:$folder/usr/sbin
  ! command -v nginx >/dev/null && command -v apt-get >/dev/null || return 0

  echo "Unpacking the nginx package into artifacts/nginx"
  mkdir -p "$folder/lists/partial"
  # Package lists of its own, since the system's may be stale or absent and refreshing them takes root.
  local apt=(apt-get -qq -o "Dir::State::Lists=$folder/lists" -o "Dir::Cache=$folder" -o APT::Sandbox::User="$(id -un)")
  (cd "$folder" && "${apt[@]}" update && "${apt[@]}" download nginx && dpkg-deb --extract nginx_*.deb . && rm -r lists nginx_*.deb)
}
