/*
 * Moves the settings between the two in-memory dictionaries and the JSON file at Path. The
 * constructor runs Load once, which fills the dictionaries or, on failure, empties them and hands
 * the file to SetAside. Each later change, and Flush while _dirty is set, goes through Write,
 * which saves the whole store again.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Durak.Engine.Settings;

// Reading, setting aside and atomically replacing the file.
public sealed partial class JsonFileSettings
{
    private void Load()
    {
        if (!File.Exists(Path))
            return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(Path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the top level is {document.RootElement.ValueKind}, not an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A number outside the Int32 range or with a fraction, such as 3000000000 or 1.5,
                // fails TryGetInt32 and is only logged; the next Write then drops that key from
                // the file.
                if (property.Value.ValueKind == JsonValueKind.String)
                    _strings[property.Name] = property.Value.GetString()!;
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var number))
                    _ints[property.Name] = number;
                else
                    _logger.LogWarning("Settings key {Key} in {Path} holds {Kind}, not an integer or a string; ignored", property.Name, Path, property.Value.ValueKind);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // Enumeration may have stored some entries before it threw, so both dictionaries are
            // emptied to avoid a half-loaded store.
            _ints.Clear();
            _strings.Clear();
            SetAside(e);
        }
    }

    private void SetAside(Exception reason)
    {
        var bad = Path + ".bad";
        try
        {
            File.Move(Path, bad, overwrite: true);
            _logger.LogWarning("Settings file {Path} could not be read ({Reason}); kept as {Bad}, starting from defaults", Path, reason.Message, bad);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogError(e, "Settings file {Path} could not be read ({Reason}) nor set aside; starting from defaults", Path, reason.Message);
        }
    }

    private void Write()
    {
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var bytes = Encoding.UTF8.GetBytes(Serialize());
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The bytes must be on disk before the rename, or a crash could leave Path naming
                // an incomplete file.
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
            // Cleared only after the rename, so a failure in any earlier step leaves the change
            // pending for the next Write.
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogError(e, "Settings could not be written to {Path}; will retry on the next change", Path);
        }
    }
}
