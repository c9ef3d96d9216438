using Ironshift.Engine.Core;
using Ironshift.Engine.Scenes;

namespace Ironshift.Engine.Tests.Core;

/// <summary>
/// A scene must play the same wherever it is reached from: a recorded fight replays the mission it was recorded
/// in only if the mission's physics steps fall on the same frames after the menus as when it is started at once.
/// </summary>
public class SceneStepsTests
{
    /// <summary>Writes "F" for each physics step and "U" for each frame into a shared log.</summary>
    private sealed class StepLog : Behaviour
    {
        [ThreadStatic] private static List<char>? _log;
        public static List<char> Log => _log ??= new();
        protected internal override void FixedUpdate() => Log.Add('F');
        protected internal override void Update() => Log.Add('U');
    }

    private static SceneCatalog Catalog() => new SceneCatalog()
        .AddToBuildList("Menu", () => new GameObject("menu"))
        .AddToBuildList("Mission", () => new GameObject("mission").AddComponent<StepLog>());

    private static string FirstFrames(EngineFixture f)
    {
        StepLog.Log.Clear();
        f.Step(40);
        return new string(StepLog.Log.ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]      // 7 frames of 1/60 s leave two thirds of a 0.02 s step owed
    [InlineData(50)]
    public void A_scene_steps_its_physics_on_the_same_frames_after_other_scenes_as_when_loaded_first(int menuFrames)
    {
        string direct;
        using (var f = new EngineFixture(Catalog()))
        {
            f.Context.Scenes.LoadNow("Mission");
            direct = FirstFrames(f);
        }

        using (var f = new EngineFixture(Catalog()))
        {
            f.Context.Scenes.LoadNow("Menu");
            f.Step(menuFrames);
            SceneManager.LoadScene("Mission");   // loads at the end of the next frame, as a button's load does
            f.Step();
            Assert.Equal(direct, FirstFrames(f));
        }
    }
}
