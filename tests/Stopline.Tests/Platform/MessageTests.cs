/*
 * Checks that a scene can run operations on an object's behaviours by name, with or without one
 * argument. SendMessage returns how many behaviours received the message, and the small behaviours
 * here count or record their calls so that a test can compare both sides. Later tests cover the
 * cost: once a name has been resolved, sending it must not allocate, and names resolved by several
 * threads at once must all stay in the shared MessageTable.
 */
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Platform;

public sealed class Horn : Behaviour
{
    public int Sounded;
    public readonly List<object?> Heard = new();
    public void Sound() => Sounded++;
    public void Say(int loudness) => Heard.Add(loudness);
    /// <summary>
    /// Adds 10 rather than 1, so one total tells which operations ran: Sound then Toggle gives 11.
    /// </summary>
    public bool Toggle() { Sounded += 10; return true; }
}

public sealed class Lamp : Behaviour
{
    public int Sounded;
    public readonly List<object?> Heard = new();
    public void Sound() => Sounded++;
    /// <summary>
    /// Takes any object where Horn.Say takes only an int, so the type of the argument decides which
    /// of the two receives a message.
    /// </summary>
    public void Say(object what) => Heard.Add(what);
    /// <summary>
    /// Adds 100 so that a wrongly delivered private call would show up in the sum of both counters.
    /// </summary>
    private void Hidden() => Sounded += 100;
    public void Fail() => throw new InvalidOperationException("lamp broke");
}

public class MessageTests
{
    private static (EngineFixture, SceneObject, Horn, Lamp) Build()
    {
        var f = new EngineFixture();
        SceneObject o = null!;
        f.Start(s =>
        {
            o = s.Create("Train").AddChild("Cab");
            o.Add<Horn>();
            o.Add<Lamp>();
            // A third behaviour on the object, without a matching operation; the expected counts
            // of 2 show that it is passed over and not counted.
            o.Add<Sequencer>();
        });
        return (f, o, o.Get<Horn>()!, o.Get<Lamp>()!);
    }

    [Fact]
    public void Every_behaviour_with_a_public_operation_of_that_name_runs_it()
    {
        var (f, o, horn, lamp) = Build();
        using var _ = f;
        Assert.Equal(2, f.Scene.SendMessage(o, "Sound"));
        Assert.Equal(1, horn.Sounded);
        Assert.Equal(1, lamp.Sounded);

        Assert.Equal(1, f.Scene.SendMessage(o, "Toggle")); // an operation with a result counts too
        Assert.Equal(11, horn.Sounded);
    }

    [Theory]
    [InlineData("Honk")]
    [InlineData("Hidden")]   // private operations are not receivers
    [InlineData("sound")]    // names are exact
    public void A_message_without_a_receiver_logs_a_line(string name)
    {
        var (f, o, horn, lamp) = Build();
        using var _ = f;
        Assert.Equal(0, f.Scene.SendMessage(o, name));
        Assert.Contains($"message \"{name}\" to Train/Cab has no receiver", f.Log.Lines);
        Assert.Equal(0, horn.Sounded + lamp.Sounded);
    }

    [Fact]
    public void The_argument_version_reaches_operations_taking_that_argument()
    {
        var (f, o, horn, lamp) = Build();
        using var _ = f;
        Assert.Equal(2, f.Scene.SendMessage(o, "Say", 7));
        Assert.Equal(new object?[] { 7 }, horn.Heard);
        Assert.Equal(new object?[] { 7 }, lamp.Heard);

        // A string does not fit Horn.Say(int), so only the lamp receives it and the count falls to
        // 1.
        Assert.Equal(1, f.Scene.SendMessage(o, "Say", "words"));
        Assert.Equal(new object?[] { 7, "words" }, lamp.Heard);

        // Sound takes no argument, so sending it with one finds no receiver; the argument is not
        // silently dropped.
        Assert.Equal(0, f.Scene.SendMessage(o, "Sound", 3));
        Assert.Contains("message \"Sound\" to Train/Cab has no receiver", f.Log.Lines);
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_receive()
    {
        var (f, o, horn, _) = Build();
        using var _f = f;
        o.Add<Horn>();
        // The throwing receiver still counts as one. Its error names both the exception text and
        // the object's path.
        Assert.Equal(1, f.Scene.SendMessage(o, "Fail"));
        Assert.Contains(f.TakeErrors(), e => e.Contains("lamp broke") && e.Contains("Train/Cab"));
        // Two horns, counting the one added above, and the lamp.
        Assert.Equal(3, f.Scene.SendMessage(o, "Sound"));
    }
}

public sealed class Gauge : Behaviour
{
    public int Total, Ticks;
    public void Add(int amount) => Total += amount;
    public void Tick() => Ticks++;
}

public class MessageAllocationTests
{
    [Fact]
    public void Sending_messages_allocates_nothing_once_the_names_are_resolved()
    {
        using var f = new EngineFixture();
        SceneObject o = null!;
        f.Start(s =>
        {
            o = s.Create("Cab");
            o.Add<Gauge>();
            o.Add<Horn>();
        });
        var gauge = o.Get<Gauge>()!;
        var scene = f.Scene;
        void Send(int times)
        {
            for (int i = 1; i <= times; i++)
            {
                scene.SendMessage(o, "Tick");
                scene.SendMessage(o, "Add", i);
            }
        }
        // Warm-up outside the measurement: the first sends resolve the names, which may allocate.
        Send(20);

        long allocated = AllocationMeter.Count(() => Send(300));

        Assert.Equal(0, allocated);
        Assert.Equal(320, gauge.Ticks);
        // The amounts 1 to 20 add up to 210 and 1 to 300 to 45150, so the total is 45360 only if
        // each argument arrived unchanged.
        Assert.Equal(20 * 21 / 2 + 300 * 301 / 2, gauge.Total);
    }

    /// <summary>Eight operations; each closed type has a table of its own, new to the process.</summary>
    public sealed class Switchboard<T> : Behaviour
    {
        public void A() { }
        public void B() { }
        public void C() { }
        public void D() { }
        public void E() { }
        public void F() { }
        public void G() { }
        public void H() { }
    }

    [Fact]
    public void Names_first_sent_from_several_engines_at_once_are_all_remembered()
    {
        string[] names = { "A", "B", "C", "D", "E", "F", "G", "H" };
        Type[] kinds = { typeof(byte), typeof(short), typeof(int), typeof(long), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(bool), typeof(Guid) };
        foreach (var kind in kinds)
        {
            // A fresh closed type per round means an empty table per round, which gives the race
            // ten chances to show itself.
            var table = MessageTable.For(typeof(Switchboard<>).MakeGenericType(kind));
            // Every thread asks for its own name at the same moment, as parallel games would.
            var found = new Action<Behaviour>?[names.Length];
            // Holds the threads until all eight are ready, so that their first lookups overlap. It
            // is disposed only after the joins, when no thread can still be waiting on it.
            using (var start = new Barrier(names.Length))
            {
                var threads = names.Select((name, i) => new Thread(() =>
                {
                    start.SignalAndWait();
                    // Each thread writes only its own slot, and the array is read after the joins,
                    // so it needs no lock.
                    found[i] = table.Find(name);
                })).ToList();
                threads.ForEach(t => t.Start());
                threads.ForEach(t => t.Join());
            }
            Assert.All(found, Assert.NotNull);

            // A name that was lost would be looked up and remembered again now.
            long allocated = AllocationMeter.Count(() =>
            {
                for (int i = 0; i < names.Length; i++) table.Find(names[i]);
            });
            Assert.True(allocated == 0, $"{kind.Name}: a name was forgotten ({allocated} bytes to remember it again)");
        }
    }
}
