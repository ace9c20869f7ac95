using Glidepath.Engine;

namespace Glidepath.Desktop;

/// <summary>Something the window draws besides the meshes (effects, the UI), in the order the layers were added.</summary>
public interface IDrawLayer
{
    /// <summary>Called once with the window open, before the first frame.</summary>
    void Load();

    /// <summary>In the 3D pass, after the meshes and shadows, in Raylib space (see <see cref="RaylibSpace"/>).</summary>
    void DrawWorld(World world, SceneRenderer scene);

    /// <summary>In screen pixels, over the 3D picture.</summary>
    void DrawScreen(World world, int width, int height);

    /// <summary>Called once before the window closes.</summary>
    void Unload();
}
