using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Frame;

/// <summary>The in-place handler lists behave as the delegates they replace: the same calls, in the same order.</summary>
public class HandlerRosterTests
{
    // A script of edits over three handlers a, b, c ("+a" adds, "-a" removes, "+ab" adds a two-handler delegate).
    public static TheoryData<string> Scripts => new()
    {
        "+a +b +c",
        "+a +b +a -a",
        "+a +b +a -ab",
        "+ab +a +b -ab",
        "+a -b -a -a +c",
        "+abc -bc +b",
    };

    // One instance per name, so removals match by equality as a method group's would.
    private static Dictionary<char, Action<int>> Handlers(List<string> log) =>
        new() { ['a'] = x => log.Add("a" + x), ['b'] = x => log.Add("b" + x), ['c'] = x => log.Add("c" + x) };

    private static Action<int> Compose(string names, Dictionary<char, Action<int>> handlers)
    {
        Action<int>? d = null;
        foreach (char n in names) d += handlers[n];
        return d!;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Edits_and_a_raise_give_the_calls_a_delegate_gives(string script)
    {
        var byDelegate = new List<string>();
        var byList = new List<string>();
        var forDelegate = Handlers(byDelegate);
        var forList = Handlers(byList);
        Action<int>? d = null;
        HandlerList<int>? list = null;
        foreach (var step in script.Split(' '))
        {
            if (step[0] == '+') { d += Compose(step[1..], forDelegate); list += Compose(step[1..], forList); }
            else { d -= Compose(step[1..], forDelegate); list -= Compose(step[1..], forList); }
        }
        d?.Invoke(1);
        list?.Invoke(1);
        Assert.Equal(byDelegate, byList);
    }

    [Fact]
    public void A_raise_runs_the_handlers_as_they_stood_when_it_began_even_when_one_raises_again()
    {
        var log = new List<string>();
        var pump = new UpdateHandlers();
        Action late = () => log.Add("late");
        Action second = () => log.Add("second");
        int depth = 0;
        Action first = null!;
        first = () =>
        {
            log.Add("first" + depth);
            // Edits during a raise wait for the next one; a raise from inside runs on its own copy.
            pump -= second;
            pump += late;
            if (depth++ == 0) pump.Invoke();
        };
        pump += first;
        pump += second;

        pump.Invoke();

        Assert.Equal(["first0", "first1", "late", "second"], log);
        log.Clear();
        pump.Invoke();
        Assert.Equal(["first2", "late", "late"], log);
    }
}
