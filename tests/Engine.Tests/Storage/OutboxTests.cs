/*
 * These tests check the file-backed Outbox through its public calls: items are added, peeked at in
 * order and removed by id, and the file can be closed and opened again. Each test works on one
 * database path in a temporary folder of its own, which Dispose deletes afterwards.
 */
namespace Ridgehaul.Engine.Tests.Storage;

/// <summary>The durable queue: what survives a reopen, the bound, removal by id, and a damaged file.</summary>
public sealed class OutboxTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ridgehaul-outbox-").FullName;
    /// <summary>
    /// Hides System.IO.File inside this class, so calls to that type need its full name.
    /// </summary>
    string File => Path.Combine(_dir, "queue.db");

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so a failed clean-up
        // is ignored.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Items_survive_a_reopen_in_order_until_removed_by_id()
    {
        using (var queue = Outbox.Open(File, 10))
        {
            foreach (var item in new[] { "a", "b", "c", "d" }) Assert.Equal(0, queue.Add(item));
            var first = queue.Peek(2);
            Assert.Equal(["a", "b"], first.Select(i => i.Item));
            // Removes "a" together with an id that was never handed out, which must be ignored.
            // "b" was peeked at too but stays, so Peek alone takes nothing away.
            queue.Remove([first[0].Id, 12345]);
        }
        using var again = Outbox.Open(File, 10);
        Assert.Equal(3, again.Count);
        Assert.Equal(["b", "c", "d"], again.Peek(10).Select(i => i.Item));
    }

    /// <summary>
    /// With room for 3 and 5 added, "a" and "b" go, Dropped is 2 and "c" is the oldest left. The
    /// first row fills the queue exactly and must drop nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0, "a")]
    [InlineData(3, 5, 2, "c")]
    [InlineData(1, 4, 3, "d")]
    public void A_full_queue_drops_the_oldest(int capacity, int added, long dropped, string oldestLeft)
    {
        using var queue = Outbox.Open(File, capacity);
        foreach (var item in new[] { "a", "b", "c", "d", "e" }.Take(added)) queue.Add(item);
        Assert.Equal(Math.Min(capacity, added), queue.Count);
        Assert.Equal(dropped, queue.Dropped);
        Assert.Equal(oldestLeft, queue.Peek(1)[0].Item);
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_moved_aside_and_a_fresh_queue_started()
    {
        System.IO.File.WriteAllText(File, "this is no database, just some text that is long enough to look like a file");
        using var queue = Outbox.Open(File, 5);
        // The new queue takes over the same path, so the damaged file has to be renamed and not
        // just avoided.
        Assert.Equal(File, queue.FilePath);
        Assert.Equal(0, queue.Count);
        queue.Add("x");
        Assert.Single(Directory.GetFiles(_dir, "queue.db.corrupt-*"));
    }
}
