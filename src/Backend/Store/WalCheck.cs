using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Durak.Backend.Store;

/// <summary>
/// Reads the store's write-ahead journal before SQLite opens it. SQLite replays the journal only up to the
/// first damaged frame and drops everything after it without a word; this finds commits that stand after
/// such a frame, logs what is lost and keeps a copy of the journal beside the store.
/// </summary>
internal static class WalCheck
{
    private const int HEADER_SIZE = 32;
    private const int FRAME_HEADER_SIZE = 24;
    private const uint MAGIC_LITTLE_ENDIAN = 0x377f0682;
    private const uint MAGIC_BIG_ENDIAN = 0x377f0683;
    public const string DAMAGED_SUFFIX = "-wal.damaged";

    /// <summary>What the journal holds: commits SQLite will replay, and commits that stand after a damaged frame.</summary>
    /// <summary>What the journal holds; <paramref name="Truncated"/> when it ends inside a frame, as a journal cut short does.</summary>
    public readonly record struct Report(int GoodCommits, int LostCommits, bool HeaderDamaged, bool Truncated = false);

    /// <param name="cutJournal">The journal's bytes when it ends inside a frame, for a copy if the store finds commits lost.</param>
    public static Report? Inspect(string dbFile, ILogger logger, out byte[]? cutJournal)
    {
        cutJournal = null;
        var walFile = dbFile + "-wal";
        if (!File.Exists(walFile))
            return null;
        byte[] wal;
        try
        {
            wal = File.ReadAllBytes(walFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Backend journal {File} cannot be read before opening: {Error}", walFile, e.Message);
            return null;
        }

        var report = Read(wal);
        if (report.LostCommits == 0 && !report.HeaderDamaged)
        {
            // A journal that ends inside a frame is copied now, while it is still there; whether it lost
            // acknowledged commits is told once the store is open (SqliteTreeStore.CheckCommits).
            if (report.Truncated)
                cutJournal = wal;
            return report;
        }

        var copy = KeepCopy(dbFile, wal, logger);
        if (report.HeaderDamaged)
            logger.LogWarning("Backend journal {File} has a damaged header: every change written since the last checkpoint ({Bytes} bytes of journal) is lost; a copy is kept as {Copy}",
                walFile, wal.Length, copy);
        else
            logger.LogWarning("Backend journal {File} is damaged: {Lost} committed change(s) after the damage are lost, {Good} before it are kept; a copy is kept as {Copy}",
                walFile, report.LostCommits, report.GoodCommits, copy);
        return report;
    }

    /// <summary>Walks the frames as SQLite's recovery does, then counts the commits of this journal that lie beyond the break.</summary>
    public static Report Read(ReadOnlySpan<byte> wal)
    {
        if (wal.Length < HEADER_SIZE)
            return new Report(0, 0, false);
        var magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic is not (MAGIC_LITTLE_ENDIAN or MAGIC_BIG_ENDIAN))
            return new Report(0, 0, HasFrames(wal));
        var bigEndian = magic == MAGIC_BIG_ENDIAN;
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal[8..]);
        if (pageSize == 1)
            pageSize = 65536;
        var salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal[16..]);
        var salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal[20..]);
        uint s0 = 0, s1 = 0;
        Checksum(wal[..24], bigEndian, ref s0, ref s1);
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0
            || s0 != BinaryPrimitives.ReadUInt32BigEndian(wal[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal[28..]))
            return new Report(0, 0, HasFrames(wal));

        var frameSize = FRAME_HEADER_SIZE + pageSize;
        var good = 0;
        var offset = HEADER_SIZE;
        for (; offset + frameSize <= wal.Length; offset += frameSize)
        {
            var frame = wal.Slice(offset, frameSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2)
                return new Report(good, 0, false);
            Checksum(frame[..8], bigEndian, ref s0, ref s1);
            Checksum(frame[FRAME_HEADER_SIZE..], bigEndian, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..]))
                break;
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0)
                good++;
        }

        // Frames of this journal (same salts) that are commits, from the damaged one on. Older frames left
        // behind by an earlier round of the journal carry other salts and were never part of this one.
        var lost = 0;
        for (; offset + frameSize <= wal.Length; offset += frameSize)
        {
            var frame = wal.Slice(offset, frameSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2
                && BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0)
                lost++;
        }

        // A frame that does not fit is the torn end of a journal: the last unacknowledged write of a crash, or a
        // journal cut short.
        var truncated = lost == 0 && offset < wal.Length && (wal.Length - HEADER_SIZE) % frameSize != 0;
        return new Report(good, lost, false, truncated);
    }



    private static bool HasFrames(ReadOnlySpan<byte> wal) => wal.Length > HEADER_SIZE + FRAME_HEADER_SIZE;

    // SQLite's journal checksum: pairs of 32-bit words in the byte order the magic number names.
    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                s0 += x0 + s1;
                s1 += x1 + s0;
            }
        }
    }

    public static string? KeepCopy(string dbFile, byte[] wal, ILogger logger)
    {
        var target = dbFile + DAMAGED_SUFFIX;
        for (var n = 2; Path.Exists(target); n++)
            target = dbFile + DAMAGED_SUFFIX + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.WriteAllBytes(target, wal);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("A copy of the damaged backend journal cannot be kept as {File}: {Error}", target, e.Message);
            return null;
        }
    }
}
