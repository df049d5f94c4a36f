/*
 * Checks that the text service caches layouts by style and text, returning the same instance on a
 * hit. The first test uses the shared service, while the eviction test makes its own with room for
 * two, so that it controls exactly what the cache holds.
 */
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

public sealed class LayoutCacheTests(TextServiceFixture fixture) : IClassFixture<TextServiceFixture>
{
    private readonly TextService _service = fixture.Service;

    [Fact]
    public void The_same_text_and_style_give_the_same_layout_and_allocate_nothing()
    {
        var style = new TextStyle(44f, maxWidth: 500f, align: TextAlign.Center);
        const string text = "Score: 12345  Миссия выполнена! 任务完成！";

        var first = _service.Layout(style, text);
        Assert.Same(first, _service.Layout(style, text));
        // A separate string with equal characters must hit too, so the cache has to compare
        // content, not references.
        Assert.Same(first, _service.Layout(style, new string(text.AsSpan())));
        Assert.NotSame(first, _service.Layout(style with { Bold = true }, text));
        Assert.NotSame(first, _service.Layout(style with { MaxWidth = 499f }, text));
        Assert.NotSame(first, _service.Layout(style, text + "!"));

        _service.Layout(style, text);
        long allocated = Allocations.Fewest(() =>
        {
            for (int frame = 0; frame < 1000; frame++)
                _service.Layout(style, text);
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_least_recently_used_layout_is_dropped_when_full()
    {
        using var service = new TextService(new TextServiceOptions { LayoutCacheCapacity = 2 });
        var style = new TextStyle(30f);

        var a = service.Layout(style, "a");
        var b = service.Layout(style, "b");
        // This hit makes b the oldest, so c pushes out b. Dropping by insertion order would lose a
        // instead.
        Assert.Same(a, service.Layout(style, "a"));
        service.Layout(style, "c");

        // Must come before the check of b: that one is a miss and adds an entry, which would push
        // out a if a had not just been used.
        Assert.Same(a, service.Layout(style, "a"));
        Assert.NotSame(b, service.Layout(style, "b"));
    }
}
