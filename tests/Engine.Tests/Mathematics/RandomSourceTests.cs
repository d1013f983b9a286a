/*
 * Compares sequences drawn from seeded sources to show which source a draw came from. Equal seeds
 * must give equal sequences, so a match identifies the source and a stray draw elsewhere would
 * shift it. The second test applies this to static draws made while a scene is built and while a
 * component is created.
 */
namespace Zoo.Engine.Tests.Mathematics;

/// <summary>Each host's random source: seeded, its own, and what the static draws reach while the host runs.</summary>
public sealed class RandomSourceTests
{
    /// <summary>
    /// ToArray makes the draws happen now. A lazy sequence would draw again each time it was
    /// compared.
    /// </summary>
    private static int[] Draws(RandomSource source) => Enumerable.Range(0, 8).Select(_ => source.Range(0, 1000)).ToArray();

    [Fact]
    public void Hosts_with_one_seed_draw_the_same_sequence_and_do_not_disturb_each_other()
    {
        using var a = new HeadlessHost(seed: 5);
        using var b = new HeadlessHost(seed: 5);
        var first = Draws(GameRandom.Of(a.Host));
        _ = Draws(new RandomSource(99)); // draws elsewhere change nothing
        Assert.Equal(first, Draws(GameRandom.Of(b.Host)));
        Assert.Equal(5, GameRandom.Of(a.Host).Seed);

        GameRandom.Of(a.Host).InitState(5);
        // Setting the seed again rewinds the sequence, although eight values were already taken.
        Assert.Equal(first, Draws(GameRandom.Of(a.Host)));
    }

    private sealed class Drawer : Component
    {
        public int Created;

        protected internal override void OnCreate() => Created = GameRandom.Range(0, 1_000_000);
    }

    [Fact]
    public void The_static_draws_of_a_scene_being_built_and_of_its_components_come_from_its_host()
    {
        int Build(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            var drawn = 0;
            host.LoadScene("draws", scene => drawn = GameRandom.Range(0, 1_000_000));
            var later = host.CreateObject("drawer").AddComponent<Drawer>();
            // Folds both draws into one number so that runs can be compared with a single value.
            return drawn ^ later.Created;
        }

        Assert.Equal(Build(11), Build(11));
        var expected = new RandomSource(11);
        // Matches only if the host's source gave its first two draws to the scene and the
        // component. An extra draw in between would break it.
        Assert.Equal(expected.Range(0, 1_000_000) ^ expected.Range(0, 1_000_000), Build(11));
    }
}
