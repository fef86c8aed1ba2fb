/*
 * Queues one-shot sounds on an AudioBus and drains them into a list, to show that they come out in
 * order and that a drain empties the queue.
 */
namespace Tessera.Platform.Tests.Audio;

public class AudioBusTests
{
    [Fact]
    public void A_drain_plays_every_request_since_the_last_one_in_order_and_once()
    {
        var bus = new AudioBus();
        var source = new AudioSource();
        for (int i = 0; i < 20; i++)
        {
            // Odd clips are muted, yet they must still reach the callback, carrying the flag.
            bus.Enqueue(new OneShot(new AudioClip("clip" + i), 1f, i % 2 == 1, source));
        }

        var played = new List<string>();
        bus.Drain(shot => played.Add(shot.Clip.Name + (shot.Muted ? " muted" : "")));

        Assert.Equal(Enumerable.Range(0, 20).Select(i => "clip" + i + (i % 2 == 1 ? " muted" : "")), played);
        // Nothing is queued now, so the count stays 20.
        bus.Drain(shot => played.Add("again " + shot.Clip.Name));
        Assert.Equal(20, played.Count);

        bus.Enqueue(new OneShot(new AudioClip("late"), 0.5f, false, source));
        bus.Drain(shot => played.Add(shot.Clip.Name));
        Assert.Equal("late", played[^1]);
        Assert.Empty(bus.History); // kept only when asked for
    }
}
