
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
