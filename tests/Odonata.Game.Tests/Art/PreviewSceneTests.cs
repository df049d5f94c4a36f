/*
 * Runs each page of the art preview scene for 1.5 seconds in its own seeded engine, so nothing
 * carries over from page to page. A page passes if it raises no exception and has more than three
 * renderers.
 */
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Tests.Art;

public class PreviewSceneTests
{
    [Fact]
    public void Every_page_builds_and_runs_with_something_on_it()
    {
        for (var page = 0; page < ArtPreviewScene.PageCount; page++)
        {
            using var engine = new Odonata.Engine.Engine(new EngineOptions { Seed = 5 });
            ArtPreviewScene.Register(engine, page);
            engine.Scenes.LoadScene(ArtPreviewScene.Name);
            engine.RunFor(1.5);
            // The engine counts exceptions during the run, so they have to be asked for here.
            Assert.True(engine.ExceptionCount == 0, string.Join("\n", engine.ExceptionMessages));
            var renderers = engine.ActiveScene.AllObjects().SelectMany(o => o.GetComponents<Renderer>()).ToList();
            Assert.True(renderers.Count > 3, $"page {page} ({ArtPreviewScene.PageTitle(page)}) shows {renderers.Count} things");
        }
    }
}
