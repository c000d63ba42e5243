using System.Diagnostics;
using Tandrel.Runtime;
using Tandrel.Runtime.Audio;

namespace Tandrel.Desktop;

/// <summary>
/// Has a scene ready to be shown: after its first frame and before its first picture, every picture it can
/// draw is rasterised at the size it is drawn at and the clips it plays at once are rendered, so no frame of
/// play waits for either. A new pixel scale (the window resized) has the pictures rasterised again on workers,
/// drawn from their old sizes until they are uploaded.
/// </summary>
public sealed class ScenePreparer<TTexture> where TTexture : class
{
    private readonly PictureTextures<TTexture> pictures;
    public readonly SceneAssets assets = new();
    private Scene? prepared;
    private float preparedPixelsPerUnit, preparedUiScale;

    public ScenePreparer(PictureTextures<TTexture> pictures) { this.pictures = pictures; }

    /// <summary>
    /// Readies <paramref name="scene"/> for drawing at <paramref name="pixelsPerUnit"/> (and the interface at
    /// <paramref name="uiScale"/>); true when it waited for a new scene, false when there was nothing to wait for.
    /// </summary>
    public bool Prepare(Scene scene, float pixelsPerUnit, float uiScale)
    {
        bool newScene = !ReferenceEquals(scene, prepared);
        if (!newScene && pixelsPerUnit == preparedPixelsPerUnit && uiScale == preparedUiScale) return false;
        var watch = Stopwatch.StartNew();
        assets.Collect(scene, pixelsPerUnit, uiScale);
        (prepared, preparedPixelsPerUnit, preparedUiScale) = (scene, pixelsPerUnit, uiScale);
        if (!newScene)
        {
            pictures.PrepareInBackground(assets.pictures);
            return false;
        }
        pictures.Prepare(assets.pictures);
        foreach (AudioClip clip in assets.playedAtOnce) clip.Render();
        LogFile.Info($"Scene {scene.name} ready in {watch.ElapsedMilliseconds} ms: {assets.pictures.Count} picture sizes from its renderers " +
            $"and {assets.templates} templates; {assets.playedAtOnce.Count} of its {assets.clips.Count} clips waited for");
        return true;
    }
}
