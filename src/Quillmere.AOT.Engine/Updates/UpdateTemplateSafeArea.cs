using Quillmere.Platform.SafeArea;

namespace Quillmere.AOT.Updates;

/// <summary>The safe-area root of a start-up template: it measures when it is enabled, and follows every change from then on.</summary>
public sealed class UpdateTemplateSafeArea : SafeAreaApplier;
