using Quillmere.Framework.Hosting;

namespace Quillmere.Desktop.Host;

/// <summary>The agreements are web pages, each named by its id under one address.</summary>
/// <param name="baseUrl">Without one, the launcher falls back on the addresses that are built into it.</param>
internal sealed class AgreementPages(string? baseUrl) : IHostAgreements
{
    public const string UrlVariable = "QUILLMERE_AGREEMENTS_URL";

    public string GetAgreementUrl(string id) => string.IsNullOrWhiteSpace(baseUrl)
        ? throw new HostException($"{UrlVariable} is not set.")
        : $"{baseUrl.TrimEnd('/')}/{Uri.EscapeDataString(id)}";
}
