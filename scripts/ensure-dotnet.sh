# Sourced by the other scripts: makes sure a .NET 10 SDK is on PATH, installing one into ~/.dotnet if not.
if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  if [ -x "$HOME/.dotnet/dotnet" ]; then
    export PATH="$HOME/.dotnet:$PATH"
  else
    echo "No .NET 10 SDK found; installing one into $HOME/.dotnet ..." >&2
    installer=$(mktemp)
    curl -fsSL https://dot.net/v1/dotnet-install.sh -o "$installer"
    bash "$installer" --channel 10.0 --install-dir "$HOME/.dotnet" >&2
    rm -f "$installer"
    export PATH="$HOME/.dotnet:$PATH"
  fi
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
