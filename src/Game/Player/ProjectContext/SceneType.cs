/// <summary>The scenes the scene-loading service knows by name.</summary>
public enum SceneType
{
    None = 0,
    Zoo = 1,
    MainMenu = 2,
    Loading = 3,
    Tutorial = 4,
    Jungle = 5,
    Arctic = 6,
    Farm = 7,
    Aquarium = 8,
    Sandbox = 9,

    /// <summary>The active scene itself: loading it reloads that scene.</summary>
    Current = 10,

    /// <summary>A development entry without a scene.</summary>
    Development = 100,
}
