/*
 * Checks the static pool that shares loaders by type and uri. Get adds a reference and Put takes
 * one away; at zero the loader is parked for reuse, or disposed at once when immediately is true.
 * CleanupAll disposes parked loaders in passes, while UnloadAll disposes held ones too. Fake takes
 * a FakeLoader from this pool, so calling it twice with one uri leaves a count of 2.
 */
using Engine;

namespace Zelvo.Tests.assets;

public sealed class AssetLoaderPoolTests : LoaderScope
{
    [Fact]
    public void Loaders_are_shared_by_type_and_exact_uri()
    {
        var first = Fake("bundles/ui");
        var second = AssetLoaderPool.Get(typeof(FakeLoader), "bundles/ui");

        Assert.Same(first, second);
        Assert.Equal(2, first.RefCount);
        Assert.Equal("bundles/ui", first.Uri);
        // The type is part of the key, and the uri is compared with case.
        Assert.NotSame(first, AssetLoaderPool.Get<OtherLoader>("bundles/ui"));
        Assert.NotSame(first, Fake("Bundles/UI"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_last_Put_of_a_held_loader_parks_or_disposes_it(bool immediately)
    {
        var loader = Fake("a");
        // A second reference, so the first Put goes from 2 to 1 and must leave the loader alone.
        Fake("a");

        AssetLoaderPool.Put(loader, immediately);
        Assert.Equal(1, loader.RefCount);
        Assert.False(loader.IsDisposed);

        AssetLoaderPool.Put(loader, immediately);

        Assert.Equal(immediately, loader.IsDisposed);
        // A parked loader is handed out again, while a disposed one is replaced by a new instance.
        Assert.Equal(!immediately, ReferenceEquals(loader, Fake("a")));
    }

    [Fact]
    public void A_parked_loader_comes_back_finished_and_calls_back_inside_the_next_Start()
    {
        var loader = Fake("a");
        loader.Start();
        loader.Complete(null, "texture");
        AssetLoaderPool.Put(loader);

        var again = Fake("a");
        var called = false;
        again.AddFinishCallback(_ => called = true);
        again.Start();
        // The loader was parked earlier but is held again, so this cleanup must pass it over.
        AssetLoaderPool.CleanupAll();

        Assert.Same(loader, again);
        Assert.True(called);
        Assert.Equal(1, again.RefCount);
        Assert.True(again.IsResurrected);
        Assert.Equal("texture", again.Result);
        Assert.False(again.IsDisposed);
    }

    [Fact]
    public void A_loader_disposed_directly_is_replaced_by_a_fresh_one()
    {
        var dead = Fake("a");
        dead.Start();
        dead.Dispose(force: true);
        // Put ignores a disposed loader, so the next Get has to notice by itself that the stored
        // one is dead.
        AssetLoaderPool.Put(dead);

        var fresh = Fake("a");

        Assert.NotSame(dead, fresh);
        Assert.False(fresh.IsStarted);
        Assert.Equal(1, fresh.RefCount);
        Assert.Same(fresh, Fake("a"));
    }

    [Fact]
    public void Put_ignores_null_and_disposed_loaders()
    {
        var loader = Fake("a");
        loader.Dispose(force: true);

        AssetLoaderPool.Put(null);
        AssetLoaderPool.Put(loader, immediately: true);

        // The count is still 1, so Put returned before lowering it.
        Assert.Equal(1, loader.RefCount);
        Assert.Empty(Console.Entries);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(11, true)]
    public void CleanupAll_follows_a_chain_of_parked_loaders_for_up_to_ten_passes(int depth, bool leftOver)
    {
        // Each link starts with one reference. Disposing a link puts back the next one, which
        // parks it for a later pass.
        var chain = Enumerable.Range(0, depth).Select(i => Fake("link" + i)).ToList();
        for (var i = 0; i < depth - 1; i++)
        {
            // A local per round is needed: the lambda runs after the loop, when i itself would
            // have its final value.
            var next = chain[i + 1];
            chain[i].OnDisposing = () => AssetLoaderPool.Put(next);
        }
        AssetLoaderPool.Put(chain[0]);

        AssetLoaderPool.CleanupAll();

        // One link goes per pass. Depth 3 is finished after three passes; depth 11 stops after
        // ten, with the last link still parked and a warning that cleaning did not finish.
        Assert.Equal(Math.Min(depth, 10), chain.Count(l => l.IsDisposed));
        string[] warnings = leftOver ? ["尝试清理了10次，没有清理完成， 异常"] : [];
        Assert.Equal(warnings, Console.Texts(ConsoleSeverity.Warning));
        // Fake builds new loaders for the disposed links but returns the same object for a link
        // still parked.
        Assert.Equal(!leftOver, chain.All(l => !ReferenceEquals(l, Fake(l.Uri))));
    }

    /// <summary>
    /// The limit is exclusive: 16 ms is accepted and 17 ms warns. The test clock is moved by hand
    /// during disposal, so no real waiting is involved.
    /// </summary>
    [Theory]
    [InlineData(16, false)]
    [InlineData(17, true)]
    public void A_cleanup_pass_longer_than_sixteen_milliseconds_warns(int milliseconds, bool warns)
    {
        var loader = Fake("slow");
        loader.OnDisposing = () => Clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
        AssetLoaderPool.Put(loader);

        AssetLoaderPool.CleanupAll();

        string[] expected = warns ? ["[AssetLoaderPool]清理时间过长->17ms"] : [];
        Assert.Equal(expected, Console.Texts(ConsoleSeverity.Warning));
    }

    [Fact]
    public void CleanupAll_with_nothing_parked_logs_nothing()
    {
        Fake("held");

        AssetLoaderPool.CleanupAll();

        Assert.Empty(Console.Entries);
    }

    [Fact]
    public void A_throwing_Disposed_handler_in_a_cleanup_pass_leaves_the_other_loaders_parked()
    {
        var loaders = new[] { Fake("a"), Fake("b"), Fake("c") };
        foreach (var loader in loaders)
        {
            loader.Disposed += _ => throw new InvalidOperationException("handler failed");
            AssetLoaderPool.Put(loader);
        }

        // Unlike a failing Disposing handler, a failing Disposed handler reaches the caller and
        // ends the pass. The loader concerned is already disposed by then, so each call gets one
        // further and three calls clear all three.
        Assert.Throws<InvalidOperationException>(AssetLoaderPool.CleanupAll);
        Assert.Equal(1, loaders.Count(l => l.IsDisposed));

        Assert.Throws<InvalidOperationException>(AssetLoaderPool.CleanupAll);
        Assert.Throws<InvalidOperationException>(AssetLoaderPool.CleanupAll);
        Assert.All(loaders, l => Assert.True(l.IsDisposed));
    }

    [Fact]
    public void A_count_taken_below_zero_by_a_Put_on_a_parked_loader_warns()
    {
        var loader = Fake("a");
        AssetLoaderPool.Put(loader);

        // Parking left the count at 0, so this extra Put takes it to -1.
        AssetLoaderPool.Put(loader);

        Assert.Equal(-1, loader.RefCount);
        Assert.Equal(["[FakeLoader]引用计数异常 a -> -1"], Console.Texts(ConsoleSeverity.Warning));
    }

    [Fact]
    public void UnloadAll_force_disposes_every_loader_including_those_put_back_on_the_way_and_empties_the_tables()
    {
        var bundle = Fake("bundle");
        var dependency = Fake("dependency");
        // Disposing bundle calls back into the pool while UnloadAll is running, so the pool's
        // tables may change under it.
        bundle.OnDisposing = () => AssetLoaderPool.Put(dependency, immediately: true);
        var parked = AssetLoaderPool.Get<OtherLoader>("parked");
        AssetLoaderPool.Put(parked);
        // Bundle now has two references and dependency one. The empty warning list below shows
        // that held loaders are disposed by force.
        Fake("bundle");

        AssetLoaderPool.UnloadAll();

        Assert.True(bundle.IsDisposed);
        Assert.True(dependency.IsDisposed);
        Assert.True(parked.IsDisposed);
        Assert.Empty(Console.Texts(ConsoleSeverity.Warning));
        // The second text reports the elapsed time, which is 0 ms because nothing advances the
        // test clock.
        Assert.Equal(["[AssetLoaderPool]卸载所有资源加载器", "[AssetLoaderPool]耗时:0ms"], Console.Texts(ConsoleSeverity.Log));
        var fresh = Fake("bundle");
        Assert.NotSame(bundle, fresh);
        Assert.Equal(1, fresh.RefCount);
        AssetLoaderPool.CleanupAll();
        Assert.False(fresh.IsDisposed);
    }

    [Fact]
    public void A_null_type_and_a_type_without_a_factory_are_argument_errors()
    {
        // Message is compared, not ParamName: the whole text is the bare argument name.
        Assert.Equal("type", Assert.Throws<ArgumentNullException>(() => AssetLoaderPool.Get(null!, "a")).Message);
        foreach (var type in new[] { typeof(AbstractLoader), typeof(LoaderWithArguments), typeof(string) })
            Assert.Equal("assetLoaderType", Assert.Throws<ArgumentException>(() => AssetLoaderPool.Get(type, "a")).Message);
    }
}
