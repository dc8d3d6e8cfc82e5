namespace Quillmere.Framework.Hosting;

/// <summary>Where the publisher keeps the texts that the player agrees to.</summary>
public interface IHostAgreements
{
    /// <param name="id">"contract", "privacy" or "childProtection".</param>
    /// <exception cref="HostException">The host cannot say.</exception>
    string GetAgreementUrl(string id);
}
