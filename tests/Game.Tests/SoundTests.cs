/*
 * Checks how the crash-sound picker and the clip lookup treat missing input, and that known names
 * resolve to clips. The unknown-name case also reads the capturing log that the base class
 * installs for each test.
 */
using Drift.Engine.Mathematics;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests;

public class SoundTests : GameTestBase
{
    [Fact]
    public void CrashPickFromAnEmptyOrMissingListIsNothing()
    {
        Assert.Null(KX_Sounds.PickRandom(Array.Empty<string>()));
        Assert.Null(KX_Sounds.PickRandom(null));
        Assert.Null(KX_Sounds.Get(KX_Sounds.PickRandom(Array.Empty<string>())));
    }

    [Fact]
    public void CrashPickCoversTheListAndNamedClipsResolve()
    {
        var names = new[] { KX_Sounds.Crash1, KX_Sounds.Crash2 };
        var random = new RandomSource(3);
        var seen = new HashSet<string>();
        // Fifty draws from two names under a fixed seed: the sets match only if both names came up
        // and nothing else did.
        for (int i = 0; i < 50; i++) seen.Add(KX_Sounds.PickRandom(names, random)!);
        Assert.Equal(names.ToHashSet(), seen);
        Assert.True(KX_Sounds.Get(KX_Sounds.Crash1)!.Length > 0.1f);
        Assert.Same(KX_Sounds.Get(KX_Sounds.UISlide), KX_Sounds.Get(KX_Sounds.UISlide));
        Assert.Null(KX_Sounds.Get("No Such Sound"));
        Assert.Contains(LogLines.Warnings, w => w.Contains("No Such Sound"));
    }
}
