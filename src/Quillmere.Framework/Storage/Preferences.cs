using System.Buffers;
using System.Text.Json;

namespace Quillmere.Framework;

/// <summary>Small values kept between launches, as one flat JSON object. Changes reach the disk with <see cref="Save"/>.</summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly string path;
    private readonly EngineConsole console;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool changed;

    private Preferences(string path, EngineConsole console) => (this.path, this.console) = (path, console);

    public bool Has(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => values.GetValueOrDefault(key) as string ?? fallback;

    public int GetInt(string key, int fallback = 0) => values.GetValueOrDefault(key) as int? ?? fallback;

    public void SetString(string key, string? value) => Set(key, value ?? "");

    public void SetInt(string key, int value) => Set(key, value);

    public void Delete(string key) => changed |= values.Remove(key);

    /// <summary>Writes the changes atomically and durably. On failure it logs, answers false and keeps them for the next save.</summary>
    public bool Save()
    {
        try
        {
            if (changed)
                AtomicFile.Write(path, ToJson());
            changed = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            console.Write(new LogEntry(LogLevel.Error, $"[Preferences] Saving failed: {exception.Message}"));
            return false;
        }
    }

    internal static Preferences Open(string folder, EngineConsole console)
    {
        AtomicFile.DeleteLeftovers(folder);
        var preferences = new Preferences(Path.Combine(folder, FileName), console);
        if (File.Exists(preferences.path) && !preferences.TryRead())
            preferences.SetAside();
        return preferences;
    }

    private void Set(string key, object value)
    {
        changed |= !value.Equals(values.GetValueOrDefault(key));
        values[key] = value;
    }

    private bool TryRead()
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var entry in document.RootElement.EnumerateObject())
                values[entry.Name] = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString()! : entry.Value.GetInt32();
            return true;
        }
        catch (Exception exception) when (exception
            is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            return false;
        }
    }

    private void SetAside()
    {
        var aside = Enumerable.Range(1, int.MaxValue).Select(number => $"{path}.unreadable-{number}").First(name => !File.Exists(name));
        File.Move(path, aside);
        var message = $"[Preferences] {FileName} could not be read; it is kept as {Path.GetFileName(aside)}.";
        console.Write(new LogEntry(LogLevel.Warning, message));
    }

    private ReadOnlySpan<byte> ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value is int number)
                    json.WriteNumber(key, number);
                else
                    json.WriteString(key, (string)value);
            }

            json.WriteEndObject();
        }

        return buffer.WrittenSpan;
    }
}
