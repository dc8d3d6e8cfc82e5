using System.Numerics;
using System.Text.Json.Nodes;
using Quillmere.Framework.Serialization;

namespace Quillmere.Framework.Tests.Serialization;

public sealed class FieldSerializerTests
{
    [Fact]
    public void Stored_fields_are_written_in_declaration_order_and_nothing_else_is()
    {
        var json = JsonNode.Parse(FieldSerializer.ToJson(new Sample { Day = (DayOfWeek)42 }))!.AsObject();

        Assert.Equal("Inherited secret Day mapId Ratio Big Size Tint Area Nested Items", string.Join(' ', json.Select(pair => pair.Key)));
        Assert.Equal("42", json["Day"]!.ToJsonString());
        Assert.Equal("""{"x":3,"y":4}""", json["Size"]!.ToJsonString());
        Assert.Equal("""{"r":1,"g":1,"b":1,"a":1}""", json["Tint"]!.ToJsonString());
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-30f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Values_come_back_exactly(float ratio)
    {
        var saved = new Sample
        {
            Day = (DayOfWeek)(-7),
            MapId = "地图 \"1\"",
            Ratio = ratio,
            Big = ulong.MaxValue,
            Area = new Rect(-1, 2, 3.5f, 4),
            Nested = null,
            Items = [new Item { Counts = [1, 2] }, null],
        };
        FieldSerializer.Set(saved, "secret", 9);

        var loaded = FieldSerializer.Populate(new Sample(), FieldSerializer.ToJson(saved));

        Assert.Equal(
            (9, saved.Day, saved.MapId, ratio, saved.Big, saved.Area),
            (loaded.Secret, loaded.Day, loaded.MapId, loaded.Ratio, loaded.Big, loaded.Area));
        Assert.Null(loaded.Nested);
        Assert.Collection(loaded.Items, first => Assert.Equal([1, 2], first!.Counts), Assert.Null);
    }

    [Fact]
    public void A_missing_field_keeps_its_default_and_an_unknown_one_is_ignored()
    {
        var loaded = FieldSerializer.Populate(new Sample(), """{ "Size": { "x": 8 }, "Items": [{}], "Plain": 5, "gone": true }""");

        Assert.Equal((1, "map", new Vector2(8, 4), 0), (loaded.Secret, loaded.MapId, loaded.Size, loaded.Plain));
        Assert.Equal("item", Assert.Single(loaded.Items)!.Name);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{ \"Ratio\": ")]
    [InlineData("""{ "\ud800": 1 }""")]
    [InlineData("""{ "secret": null }""")]
    [InlineData("""{ "secret": 1.5 }""")]
    [InlineData("""{ "secret": 99999999999 }""")]
    [InlineData("""{ "mapId": 3 }""")]
    [InlineData("""{ "Items": {} }""")]
    [InlineData("""{ "Nested": { "Counts": ["x"] } }""")]
    public void A_value_that_does_not_fit_is_refused(string json) =>
        Assert.Throws<InvalidDataException>(() => FieldSerializer.Populate(new Sample(), json));

    [Fact]
    public void A_record_that_contains_itself_is_refused()
    {
        var item = new Item();
        item.Next = item;

        Assert.Throws<InvalidOperationException>(() => FieldSerializer.ToJson(item));
    }

    public class SampleBase
    {
        public bool Inherited;
    }

    public sealed class Sample : SampleBase
    {
        [Stored] private readonly int secret = 1;
        public DayOfWeek Day;

        [field: Stored] public string MapId { get; set; } = "map";

        public float Ratio;
        public ulong Big;
        public Vector2 Size = new(3, 4);
        public Color Tint = Color.White;
        public Rect Area;
        public Item? Nested = new();
        public List<Item?> Items = [];
        public Action? Callback;
        public object? Anything;

        public int Plain { get; set; }

        public int Secret => secret;
    }

    public sealed class Item
    {
        public string Name = "item";
        public int[] Counts = [];
        public Item? Next;
    }
}
