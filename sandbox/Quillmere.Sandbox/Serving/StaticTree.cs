using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;

namespace Quillmere.Sandbox.Serving;

/// <summary>Serves a folder with byte ranges. The method is ignored, so that a plain file can be the answer to a POST.</summary>
internal sealed class StaticTree(string root)
{
    private readonly PhysicalFileProvider files = new(Path.GetFullPath(root), ExclusionFilters.None);

    public Task ServeAsync(HttpContext context)
    {
        var answer = files.GetFileInfo(context.Request.Path.Value ?? "") is { Exists: true, PhysicalPath: { } path }
            ? Results.File(path, ContentTypeOf(path), enableRangeProcessing: true)
            : Results.NotFound();
        return answer.ExecuteAsync(context);
    }

    // The backend's answers are the only files without an extension.
    private static string ContentTypeOf(string path) =>
        Path.GetExtension(path) is ".json" or "" ? "application/json" : "application/octet-stream";
}
