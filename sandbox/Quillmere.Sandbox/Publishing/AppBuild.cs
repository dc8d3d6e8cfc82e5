using Quillmere.AOT.HotUpdate;

namespace Quillmere.Sandbox.Publishing;

/// <summary>A build of the application, as opposed to a release of its content. Package, manifest and backend must agree on it.</summary>
public sealed record AppBuild(string Version, long VersionCode)
{
    public const string PackageName = "com.quillmere.sandbox";
    public const string Platform = "Android";
    public const string Host = "AndroidApp";

    /// <summary>Not a release name, which would demand https and a public host, nor a development one, which needs a key.</summary>
    public const string Channel = "sandbox";

    public const string AotVersion = "1.0.0";
    public const string ProtocolVersion = "proto-1";
    public const string ConfigSchemaVersion = "1";

    /// <summary>Sandbox packages are not signed. This stands in for the certificate digest that an update must share.</summary>
    public static readonly string CertificateSha256 = HashUtility.ComputeSha256OfText(PackageName);

    /// <summary>The build in every published package.</summary>
    public static readonly AppBuild First = new("1.0.0", 1);

    /// <summary>The build that the in-app update installs.</summary>
    public static readonly AppBuild Updated = new("1.1.0", 2);
}
