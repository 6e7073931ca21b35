/*
 * Gives an effect test its own runtime and temp folder: the constructor registers and loads a
 * scene, Add hangs objects under its root, and Dispose stops the runtime before deleting the
 * folder.
 */
using QuizGame.Engine;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.Tests.home.effects;

/// <summary>A headless runtime with an empty scene under a "Canvas" root.</summary>
public sealed class EffectsFixture : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "client-effects", Guid.NewGuid().ToString("N"));

    public EffectsFixture()
    {
        Runtime = GameRuntime.CreateHeadless(_folder);
        Runtime.Scenes.Register("effects", s => s.CreateRoot("Canvas"));
        Runtime.Scenes.LoadScene("effects");
    }

    public GameRuntime Runtime { get; }
    public GameObject Canvas => Runtime.Find("Canvas")!;

    public GameObject Add(string name) => new(name, Canvas);

    public void Dispose()
    {
        Runtime.Dispose();
        // A folder that can't be deleted must not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
