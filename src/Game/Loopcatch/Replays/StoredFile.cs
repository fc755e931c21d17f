using System.Text;
using System.Text.Json.Serialization;
using Core;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Replays;

using FileKind = Loopcatch.Engine.Storage.FileKind;

/// <summary>A file's content in a replay: its text, or its bytes when they are not UTF-8, or what it was when it was
/// not a regular file (a FIFO, a folder) or too large to keep.</summary>
public sealed class StoredFile
{
    [JsonPropertyName("text")] public string? Text { get; set; }
    [JsonPropertyName("base64")] public string? Base64 { get; set; }
    /// <summary>"directory", "fifo" or "oversize" for what cannot be kept as bytes.</summary>
    [JsonPropertyName("kind")] public string? Kind { get; set; }
    [JsonPropertyName("size")] public long? Size { get; set; }

    /// <summary>What is at <paramref name="path"/> now; null when nothing is.</summary>
    public static StoredFile? Capture(string path)
    {
        var kind = RegularFile.KindOf(path, followLinks: true);
        switch (kind)
        {
            case FileKind.Missing: return null;
            case FileKind.Directory: return new StoredFile { Kind = "directory" };
            case FileKind.Fifo: return new StoredFile { Kind = "fifo" };
            case not FileKind.Regular: return new StoredFile { Kind = "special" };
        }
        var outcome = RegularFile.TryReadAll(path, Loopcatch.Engine.Storage.PreferencesStore.MaxFileBytes, out var bytes, out _);
        if (outcome != ReadOutcome.Read)
        {
            long size = 0;
            try { size = new FileInfo(path).Length; }
            catch (IOException) { }
            return new StoredFile { Kind = "oversize", Size = size };
        }
        return FromBytes(bytes);
    }

    public static StoredFile FromBytes(byte[] bytes)
    {
        try { return new StoredFile { Text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes) }; }
        catch (DecoderFallbackException) { return new StoredFile { Base64 = Convert.ToBase64String(bytes) }; }
    }

    /// <summary>Puts the file back at <paramref name="path"/> as it was captured.</summary>
    public void Restore(string path)
    {
        switch (Kind)
        {
            case "directory": Directory.CreateDirectory(path); return;
            case "fifo": UnixFile.MakeFifo(path); return;
            case "oversize":
                // Only "too large to read" matters to the run: the size itself is never made again (it may be anything).
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(PreferencesStore.MaxFileBytes + 1L);
                return;
            case "special": throw new FormatException("the starting record was a device or socket, which a replay cannot make again");
        }
        File.WriteAllBytes(path, Bytes());
    }

    /// <summary>The largest size a replay states for a file too large to keep.</summary>
    public const long MaxStatedSize = 1L << 50;

    /// <summary>Why this cannot be a file the game kept, as "field problem" under <paramref name="where"/>; null when it can.</summary>
    public string? Problem(string where)
    {
        var given = (Text is null ? 0 : 1) + (Base64 is null ? 0 : 1) + (Kind is null ? 0 : 1);
        if (given != 1) return $"{where} must hold one of text, base64 or kind";
        if (Size is not null && Kind != "oversize") return $"{where}.size goes only with the kind oversize";
        if (Text is not null && Encoding.UTF8.GetByteCount(Text) > PreferencesStore.MaxFileBytes)
            return $"{where}.text is longer than the {PreferencesStore.MaxFileBytes} bytes a record can be";
        if (Base64 is not null)
        {
            if (Base64.Length > (PreferencesStore.MaxFileBytes + 2) / 3 * 4) return $"{where}.base64 is longer than a record can be";
            if (!Convert.TryFromBase64String(Base64, new byte[Base64.Length / 4 * 3 + 3], out _)) return $"{where}.base64 is not base64";
        }
        if (Kind is not null && Kind is not ("directory" or "fifo" or "oversize" or "special"))
            return $"{where}.kind is not directory, fifo, oversize or special";
        if (Size is < 0 or > MaxStatedSize) return $"{where}.size is not from 0 to {MaxStatedSize}";
        return null;
    }

    public byte[] Bytes() => Text is not null ? new UTF8Encoding(false).GetBytes(Text) : Base64 is not null ? Convert.FromBase64String(Base64) : [];

    public bool SameAs(StoredFile? other) =>
        other is not null && Kind == other.Kind && (Kind is not null || Bytes().AsSpan().SequenceEqual(other.Bytes()));
}

