using System.Buffers;
using System.Text;

namespace Tarvel.Engine.Storage;

/// <summary>
/// A stored text held as its UTF-8 bytes, written over in place once nothing holds it any more, so
/// that a record saved in the middle of a round costs no new string on the frame. Its string is made
/// when it is first read (the writer thread reads it to write the file), then kept.
/// </summary>
public sealed class PreferenceDocument
{
    readonly PreferenceDocuments? owner;
    byte[] bytes;
    int length;
    string? text;
    int holders;

    internal PreferenceDocument(int room, PreferenceDocuments? owner = null)
    {
        bytes = new byte[room];
        this.owner = owner;
    }

    internal ReadOnlySpan<byte> Utf8 => bytes.AsSpan(0, length);

    internal string Text
    {
        get
        {
            lock (this)
                return text ??= Encoding.UTF8.GetString(bytes, 0, length);
        }
    }

    /// <summary>Replaces the content (only while nothing else holds the document).</summary>
    internal void Write(ReadOnlySpan<byte> utf8)
    {
        lock (this)
        {
            if (bytes.Length < utf8.Length)
                bytes = new byte[Math.Max(utf8.Length, bytes.Length * 2)];
            utf8.CopyTo(bytes);
            length = utf8.Length;
            text = null;
        }
    }

    internal void Hold() => Interlocked.Increment(ref holders);

    /// <summary>Drops one hold; the last one hands the document back to be written over.</summary>
    internal void Release()
    {
        if (Interlocked.Decrement(ref holders) == 0)
            owner?.Return(this);
    }

    internal void Rented() => holders = 1;

    /// <summary>True when the string's UTF-8 is exactly these bytes; compares without making either form.</summary>
    internal static bool SameText(string text, ReadOnlySpan<byte> utf8)
    {
        Span<char> chunk = stackalloc char[256];
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            var status = System.Text.Unicode.Utf8.ToUtf16(utf8, chunk, out int read, out int written, false, true);
            if (status == OperationStatus.InvalidData || written > rest.Length || !rest[..written].SequenceEqual(chunk[..written]))
                return false;
            rest = rest[written..];
            utf8 = utf8[read..];
            if (status == OperationStatus.Done)
                return rest.IsEmpty;
            if (status != OperationStatus.DestinationTooSmall)
                return false;
        }
    }
}

/// <summary>The documents of one store that nothing holds, ready to take the next text.</summary>
internal sealed class PreferenceDocuments
{
    /// <summary>
    /// Made up front: the one a key holds, the one on its way to the file, and room for a writer
    /// held up by a busy disk. Each has room for a large record.
    /// </summary>
    const int Spares = 4, Room = 16 * 1024;

    readonly Stack<PreferenceDocument> free = new(Spares);

    public PreferenceDocuments()
    {
        for (int i = 0; i < Spares; i++)
            free.Push(new PreferenceDocument(Room, this));
    }

    /// <summary>A document holding the text, with one hold for the caller.</summary>
    public PreferenceDocument Rent(ReadOnlySpan<byte> utf8)
    {
        PreferenceDocument? document;
        lock (free)
            free.TryPop(out document);
        document ??= new PreferenceDocument(Math.Max(Room, utf8.Length), this);
        document.Write(utf8);
        document.Rented();
        return document;
    }

    public void Return(PreferenceDocument document)
    {
        lock (free)
            free.Push(document);
    }
}
