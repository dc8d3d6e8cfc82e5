/*
 * Defines the JSON shape of the directory's answer, the exception that start-up access code throws
 * for expected failures, and the serializer context that Parse uses to read the answer. Nothing in
 * these types checks the values, so entries and fields may be null until ValidateRoute has
 * accepted the Route. The computed properties carry JsonIgnore, which keeps them out of the JSON
 * contract.
 */
using System.Text.Json.Serialization;

namespace Quillmere.AOT.Boot;

public sealed partial class StartupAccessDirectory
{
    /// <summary>The directory's answer. The fields are its JSON keys.</summary>
    public sealed class Route
    {
        public long revision;
        public string? appVersion;
        public string? accessProfile;
        public string? defaultServerId;
        public Server?[]? servers;

        /// <summary>
        /// Ids are compared by exact case. The result is null when no entry matches, and null
        /// entries are skipped because this may run before validation.
        /// </summary>
        [JsonIgnore]
        public Server? Default => servers?.FirstOrDefault(server => server is not null && server.serverId == defaultServerId);

        /// <summary>
        /// A missing list counts as having no open server.
        /// </summary>
        [JsonIgnore]
        public bool HasOpenServer => servers?.Any(server => server is { IsOpen: true }) ?? false;
    }

    public sealed class Server
    {
        public string? serverId;
        public string? name;
        public string? apiBaseUrl;
        public string? status;
        public int sortOrder;
        public bool recommended;

        /// <summary>
        /// Exact and case-sensitive: "maintenance", "Open" and null all count as closed.
        /// </summary>
        [JsonIgnore]
        public bool IsOpen => status == "open";
    }

    /// <summary>An expected failure of the directory, the resolution or the picker. Its message is its code.</summary>
    public sealed class Failure(string code, bool retryable = false) : Exception(code)
    {
        internal const string RouteNotFound = "access_route_not_found";
        internal const string ResponseInvalid = "access_response_invalid";
        internal const string ServersInMaintenance = "access_servers_in_maintenance";
        internal const string PickerMissing = "access_selection_prefab_missing";
        internal const string PickerInvalid = "access_selection_prefab_invalid";

        public string Code { get; } = code;

        /// <summary>
        /// SendWithOneRetryAsync retries on the exception type and does not read this flag.
        /// </summary>
        public bool Retryable { get; } = retryable;

        /// <summary>The key of the text that the player reads for this failure.</summary>
        internal string TextKey => Code switch
        {
            RouteNotFound => "error.unavailable",
            ServersInMaintenance => "error.maintenance",
            PickerMissing or PickerInvalid => "update.required",
            _ => "error.network",
        };
    }

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(Route))]
    private sealed partial class RouteJson : JsonSerializerContext;
}
