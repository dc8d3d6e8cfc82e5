using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Quillmere.Sandbox.Serving;

/// <summary>A self-signed certificate for loopback whose key is never stored. Only a process that is told to will trust it.</summary>
public static class ThrowawayCertificate
{
    /// <summary>The environment variable that gives the launcher's host the path of a PEM file to trust.</summary>
    public const string TrustVariable = "QUILLMERE_TRUSTED_CERTIFICATE";

    public static X509Certificate2 Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Quillmere sandbox", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());

        var now = TimeProvider.System.GetUtcNow();
        using var certificate = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));
        // Windows cannot serve TLS with a key that has never been through an import.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pkcs12), password: null);
    }

    /// <summary>Writes the public half into a folder, and returns the file's path.</summary>
    public static string Export(X509Certificate2 certificate, string folder)
    {
        var path = Path.Join(folder, "trusted-certificate.pem");
        File.WriteAllText(path, certificate.ExportCertificatePem());
        return path;
    }
}
