using Quillmere.Framework;

namespace Quillmere.AOT.Network;

/// <summary>Keeps backend and content requests direct, even when the host process has injected proxy variables.</summary>
public static class HttpClientProxyPolicy
{
    public const string AllowHostProxyVariable = "QM_ALLOW_HOST_PROXY";

    private const string Channel = "[Quillmere][BackendProxy] ";

    private static readonly string[] HostProxyVariableNames =
        ["HTTPS_PROXY", "https_proxy", "HTTP_PROXY", "http_proxy", "ALL_PROXY", "all_proxy"];

    private static int applied;

    /// <summary>To be called before the first scene loads.</summary>
    public static void ApplyFromRuntimeStartup() => Apply();

    /// <summary>Acts at most once per process. True only when this call turned the environment's proxy off.</summary>
    public static bool Apply()
    {
        var http = Engine.Current.Http;
        if (Interlocked.Exchange(ref applied, 1) == 1 || http.GlobalProxy is not null)
            return false;

        // Only the name is ever logged: the value may hold a password.
        var variable = ResolveHostProxyVariable(Environment.GetEnvironmentVariable);
        if (variable is not null && IsHostProxyExplicitlyAllowed(Environment.GetEnvironmentVariable))
        {
            Log.Info($"{Channel}Host proxy environment variable is present but allowed by {AllowHostProxyVariable}; "
                + "keeping environment proxy detection.");
            return false;
        }

        if (!http.UsesEnvironmentProxy)
            return false;

        http.UsesEnvironmentProxy = false;
        LogDisabled(variable);
        return true;
    }

    internal static string? ResolveHostProxyVariable(Func<string, string?> readEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(readEnvironmentVariable);
        return HostProxyVariableNames.FirstOrDefault(name => !string.IsNullOrWhiteSpace(readEnvironmentVariable(name)));
    }

    internal static bool IsHostProxyExplicitlyAllowed(Func<string, string?> readEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(readEnvironmentVariable);
        return readEnvironmentVariable(AllowHostProxyVariable)?.Trim().ToLowerInvariant() is "1" or "true" or "yes";
    }

    private static void LogDisabled(string? injectedVariable)
    {
        if (injectedVariable is null)
        {
            Log.Info($"{Channel}Environment proxy detection disabled.");
            return;
        }

        Log.Warning($"{Channel}Host process injected {injectedVariable}; environment proxy detection is disabled so backend and CDN "
            + $"requests stay direct. Set {AllowHostProxyVariable}=1 to keep the host proxy instead.");
    }
}
