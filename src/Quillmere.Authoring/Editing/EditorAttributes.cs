namespace Quillmere.Authoring.Editing;

// These tell an editor how to present a type or a field. Nothing enforces them at run time.

/// <summary>Where the component stands in the menu for adding one.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MenuAttribute(string path) : Attribute
{
    public string Path => path;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class HintAttribute(string text) : Attribute
{
    public string Text => text;
}

/// <summary>Starts a group of fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeadingAttribute(string text) : Attribute
{
    public string Text => text;
}

/// <summary>The name under which an enumeration's value is shown.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CaptionAttribute(string text) : Attribute
{
    public string Text => text;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class LimitsAttribute(double min, double max = double.PositiveInfinity) : Attribute
{
    public double Min => min;

    public double Max => max;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class HiddenAttribute : Attribute;

[AttributeUsage(AttributeTargets.Field)]
public sealed class MultilineAttribute : Attribute;
