/*
 * Builds the smallest scene in which the camera rig can work and hands its parts to the tests. The
 * constructor loads the scene but steps no frame, so a test can still observe what the first frame
 * does. Tests move King, call Rig or Level, step Host, and compare Camera with the poses found
 * through Marker.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.CameraInput;

/// <summary>A rig with its camera, three pose markers and a king to follow, in an otherwise empty scene.</summary>
internal sealed class CameraRigFixture : IDisposable
{
    public CameraRigFixture(bool isFixed = false)
    {
        Game = new TestGame([new SceneDefinition("Rig", Build)]);
        Game.Host.LoadScene(0);
        // Runs inside LoadScene and fills the properties below, which is why they can be read
        // without null checks once the constructor has returned.
        void Build(World world)
        {
            Level = world.CreateObject("Level").AddComponent<LevelController>();
            King = world.CreateObject("King").Transform;
            King.Position = new Vector3(5, 0, 5);
            var rig = world.CreateObject("Rig");
            rig.Transform.Rotation = Rotations.FromEuler(0, 45, 0);
            // Poses are local to the rig, so the markers move and turn with it and their world
            // positions change while it follows the king.
            Transform Marker(string name, Vector3 local, Vector3 euler)
            {
                var marker = world.CreateObject(name, rig.Transform).Transform;
                marker.LocalPosition = local;
                marker.LocalRotation = Rotations.FromEuler(euler);
                return marker;
            }
            var menu = Marker("MainMenu", new Vector3(0, 3, -4), new Vector3(15, 0, 0));
            var play = Marker("Default", new Vector3(0, 12, -10), new Vector3(50, 0, 0));
            var finish = Marker("Finish", new Vector3(2, 2, 3), new Vector3(10, 200, 0));
            // Starts switched off so that tests can see when the rig switches it on.
            Camera = world.CreateObject("Camera", rig.Transform).AddComponent<Camera>(c => c.Enabled = false);
            Rig = rig.AddComponent<CameraContolller>(c =>
            {
                c._camera = Camera;
                c._defaultPoint = play;
                c._mainMenuPoint = menu;
                c._finishPoint = finish;
                c._changeStateSpeed = 3f;
                c._changeRotateSpeed = 4f;
                c._fixed = isFixed;
                // The glide test steps 0.5 s and then 0.6 s, so it depends on these durations.
                c._positionDuration = 1f;
                c._rotationDuration = 1f;
            });
        }
    }

    public TestGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public CameraContolller Rig { get; private set; } = null!;
    public LevelController Level { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public Transform King { get; private set; } = null!;

    /// <summary>
    /// Looks the marker up by object name in the whole scene, so the names given in Build must stay
    /// unique.
    /// </summary>
    public Transform Marker(string name) => Host.FindObject(name).Transform;

    public void Dispose() => Game.Dispose();
}
