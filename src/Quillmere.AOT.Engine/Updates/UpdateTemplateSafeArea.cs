using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Platform.SafeArea;

namespace Quillmere.AOT.Updates;

/// <summary>
/// The safe-area root of a start-up template: it measures when it is enabled, and follows every change until it is disabled.
/// Unlike a <see cref="SafeAreaApplier"/> it has no switches; a template always does both.
/// </summary>
public sealed class UpdateTemplateSafeArea : Component
{
    private UiRect? target;
    private ISafeAreaService? service;

    protected override void OnEnable()
    {
        target = Owner.Get<UiRect>();
        service = SafeAreaServiceProvider.Instance.Current;
        service.Changed += Apply;
        service.Refresh();
        Apply(service.Current);
    }

    protected override void OnDisable()
    {
        service?.Changed -= Apply;
        service = null;
    }

    private void Apply(SafeAreaSnapshot snapshot)
    {
        if (target is not null)
            SafeAreaApplier.Cover(target, snapshot);
    }
}
