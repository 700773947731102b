using Tunnelgeist.Engine.Diagnostics;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>The log never throws: a sink that fails is dropped, and the ones left say so once.</summary>
public sealed class LogTests
{
    /// <summary>A sink that keeps its lines and, once told to, throws what a full disk or a closed pipe throws.</summary>
    private sealed class Sink(string name)
    {
        public List<string> Lines { get; } = [];

        public Exception? Fails { get; set; }

        public int Tries { get; private set; }

        public string Name { get; } = name;

        public void Write(string line)
        {
            Tries++;
            if (Fails != null)
            {
                throw Fails;
            }

            Lines.Add(line);
        }
    }

    public static TheoryData<string[], string[], string> Failures => new()
    {
        // sinks that fail → what each line goes on to, said once
        { ["the log file"], ["standard output"], "the log goes on to standard output only" },
        { ["standard output"], ["the log file"], "the log goes on to the log file only" },
        { ["the log file", "standard output"], [], "the log is kept in memory only" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_sink_that_fails_is_dropped_and_the_sinks_left_say_so_once(string[] failing, string[] left, string rest)
    {
        var log = new Log();
        var sinks = new[] { new Sink("standard output"), new Sink("the log file") };
        foreach (var sink in sinks)
        {
            log.AddSink(sink.Name, sink.Write);
        }

        log.Info("before");
        foreach (var sink in sinks.Where(s => failing.Contains(s.Name)))
        {
            sink.Fails = new IOException("No space left on device");
        }

        log.Error("the save file cannot be written");
        log.Info("after");

        Assert.Equal(left, log.SinkNames);
        Assert.All(sinks.Where(s => failing.Contains(s.Name)), s => Assert.Equal(2, s.Tries));
        var reports = log.Lines.Where(l => l.Contains("cannot be written any more", StringComparison.Ordinal)).ToList();
        Assert.Equal(failing.Length, reports.Count);
        Assert.All(reports, r => Assert.Contains("(No space left on device)", r));
        Assert.EndsWith(rest, reports[^1]);
        foreach (var sink in sinks.Where(s => left.Contains(s.Name)))
        {
            Assert.Equal(["before", "error: the save file cannot be written", .. reports, "after"], sink.Lines);
        }

        Assert.Contains("after", log.Lines);
    }
}
