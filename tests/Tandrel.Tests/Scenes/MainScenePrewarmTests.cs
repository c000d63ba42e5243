/*
 * Checks that MainScene.PrewarmRecycled fills a scene's store of ready copies by each template's
 * own settings. Three templates are written to a temporary folder and loaded: one recycled with a
 * count, one recycled without, one plain. The stored copies of each are then counted in the loaded
 * scene.
 */
using Tandrel.Scenes;

namespace Tandrel.Tests.Scenes;

public class MainScenePrewarmTests
{
    [Fact]
    public void TheMainSceneMakesAheadTheCopiesEachRecycledTemplateAsksFor()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-templates").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "bullets"));
            File.WriteAllText(Path.Combine(dir, "bullets", "round.json"),
                """{ "recycled": true, "prewarm": 12, "tag": "Bullet", "layer": 12, "components": [ { "type": "Bullet" } ] }""");
            File.WriteAllText(Path.Combine(dir, "bullets", "spare.json"), """{ "recycled": true, "components": [ { "type": "Bullet" } ] }""");
            File.WriteAllText(Path.Combine(dir, "bullets", "plain.json"), """{ "components": [ { "type": "Bullet" } ] }""");
            // The art path names a folder that is not there, as these templates use no art.
            TemplateLibrary templates = TemplateLibrary.Load(dir, ArtCatalogue.Load(Path.Combine(dir, "none")), new FakeSoundBank(), GameComponents.Registry());
            using var host = new HeadlessHost();

            Scene scene = host.Load(s => MainScene.PrewarmRecycled(s, templates));

            // Being recycled is not enough: without a prewarm count the spare template has 0
            // copies stored.
            Assert.Equal((12, 0, 0), (scene.StoredCount(templates.Get("bullets/round")), scene.StoredCount(templates.Get("bullets/spare")),
                scene.StoredCount(templates.Get("bullets/plain"))));
        }
        finally { Directory.Delete(dir, true); }
    }
}
