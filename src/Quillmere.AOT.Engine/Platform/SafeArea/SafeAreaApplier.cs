using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Platform.SafeArea;

/// <summary>Keeps its rectangle equal to the safe area, given a parent that fills the window.</summary>
public class SafeAreaApplier : Component
{
    public bool applyOnEnable = true;
    public bool applyOnChanged = true;

    private ISafeAreaService? safeAreaService;

    public void ApplyNow() => Apply(SafeAreaServiceProvider.Instance.Current.Current);

    protected override void OnEnable()
    {
        if (applyOnChanged)
        {
            safeAreaService = SafeAreaServiceProvider.Instance.Current;
            safeAreaService.Changed += Apply;
        }

        if (applyOnEnable)
        {
            SafeAreaServiceProvider.Instance.Current.Refresh();
            ApplyNow();
        }
    }

    protected override void OnDisable()
    {
        safeAreaService?.Changed -= Apply;
        safeAreaService = null;
    }

    private void Apply(SafeAreaSnapshot snapshot)
    {
        if (Owner.Get<UiRect>() is { } target)
            Cover(target, snapshot);
    }

    /// <summary>Anchors <paramref name="target"/> to the snapshot's safe area, within the unit square, with no offsets.</summary>
    internal static void Cover(UiRect target, SafeAreaSnapshot snapshot)
    {
        var area = SafeAreaSnapshotUtility.ClampRect(snapshot.NormalizedSafeArea);
        target.MinAnchor = new Vector2(area.X, area.Y);
        target.MaxAnchor = new Vector2(area.XMax, area.YMax);
        target.MinOffset = target.MaxOffset = Vector2.Zero;
    }
}
