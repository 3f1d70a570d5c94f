namespace Wobble.Game.Flow;

/// <summary>
/// The names of scenes, and of the objects in them, that code finds by name: content files and
/// built objects must carry exactly these. Level scenes are named by their records
/// (<see cref="Progression.LevelData.sceneName"/>) and sandboxes by
/// <see cref="Sandboxes.SandboxRegistry"/>, not here. A test fails on a copy of one of these texts
/// elsewhere under <c>src/</c>.
/// </summary>
public static class SceneNames
{
    // ---- scenes ----

    /// <summary>The main scene: camera, interface and the game controller; levels load on top of it.</summary>
    public const string Main = "Main";

    /// <summary>The wardrobe, which replaces <see cref="Main"/> while it is open.</summary>
    public const string SkinScene = "Skin_Scene";

    // ---- objects of a level scene (roots) ----

    /// <summary>The hamster the player steers when a level starts.</summary>
    public const string Hamster = "Hamster 0";

    /// <summary>The path the progress bar measures along.</summary>
    public const string PathProgress = "Path Progress";

    /// <summary>The 3D text that shows the level number.</summary>
    public const string LevelText = "Level Text";

    /// <summary>The level's scenery, hidden by the frame-rate guard.</summary>
    public const string Enviro = "Enviro";

    /// <summary>The plain finish arch: its template's name, and its object's.</summary>
    public const string FinishArch = "Finish";

    // ---- the main canvas ----

    /// <summary>The main canvas's child holding the endings' screens: food first, rescue second, then the reward reveal and the front view.</summary>
    public const string FinishScreens = "Finish";

    /// <summary>The food screen's hint at the next obstacle, shown after a gift is claimed.</summary>
    public const string NextPart = "NextPart";

    /// <summary>The picture inside <see cref="NextPart"/>.</summary>
    public const string NextPartIcon = "Icon";

    // ---- children of a hamster ----

    /// <summary>The head body; the camera follows it.</summary>
    public const string Head = "Head";

    /// <summary>The object with the hamster's skinned renderer.</summary>
    public const string Mesh = "Mesh";

    /// <summary>The face bone below the head pivot; face accessories attach here.</summary>
    public const string Face = "Face";

    public const string LeftEar = "L_Ear";
    public const string RightEar = "R_Ear";

    /// <summary>The lower spine body: a death zone ends a life when this collider falls in.</summary>
    public const string Spine1 = "Spine_1";

    public const string Spine2 = "Spine_2";

    // ---- children of movers and switches ----

    /// <summary>The child of a force platform whose forward is its push.</summary>
    public const string Direction = "direction";

    /// <summary>The collider of a pressure button's cap; only it presses the button.</summary>
    public const string Push = "push";
}
