using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using QuizGame.Engine.Scenes;
using Num = System.Numerics;
using PhysVector = nkast.Aether.Physics2D.Common.Vector2;

namespace QuizGame.Client.match.race;

/// <summary>
/// A soft body for a character: a ring of small bodies held around a centre body by springy distance joints (spokes
/// and rim). A force pushes every point; the body's travel moves the character and its squash stretches the picture,
/// and the springs bring the shape back.
/// </summary>
public sealed class SoftBody : Component
{
    /// <summary>Canvas units per metre of the physics world.</summary>
    public const float UnitsPerMetre = 100;

    /// <summary>Points of the ring.</summary>
    public const int RingPoints = 12;

    private const float RadiusMetres = 0.55f, PointRadius = 0.1f, Frequency = 5f, Damping = 0.45f, LinearDamping = 3.5f;

    private World? _world;
    private Body? _centre;
    private readonly Body[] _ring = new Body[RingPoints];
    private PhysVector _pendingForce;
    private PhysVector _lastCentre;
    private Num.Vector3 _written = Num.Vector3.One;
    private Num.Vector3 _rest = Num.Vector3.One;

    /// <summary>The area of the parent the character is kept in, lower-left and upper-right corners; none when null.</summary>
    public (Num.Vector2 Min, Num.Vector2 Max)? Bounds { get; set; }

    /// <summary>Width over height of the ring now; 1 at rest.</summary>
    public float Squash { get; private set; } = 1;

    /// <summary>Travel of the centre from its rest point, canvas units.</summary>
    public Num.Vector2 Travel => _centre is null ? Num.Vector2.Zero : ToCanvas(_centre.Position);

    /// <summary>Pushes every point of the body with <paramref name="force"/> on average during the next physics step.</summary>
    public void AddForce(Num.Vector3 force) => _pendingForce += new PhysVector(force.X, force.Y);

    protected override void Awake()
    {
        _world = new World(PhysVector.Zero);
        _centre = _world.CreateCircle(PointRadius * 2, OneKilogram(PointRadius * 2), PhysVector.Zero, BodyType.Dynamic);
        _centre.LinearDamping = LinearDamping;
        _centre.FixedRotation = true;
        for (int i = 0; i < RingPoints; i++)
        {
            float a = i * MathF.Tau / RingPoints;
            var at = new PhysVector(MathF.Cos(a) * RadiusMetres, MathF.Sin(a) * RadiusMetres);
            var point = _world.CreateCircle(PointRadius, OneKilogram(PointRadius), at, BodyType.Dynamic);
            point.LinearDamping = LinearDamping;
            point.FixedRotation = true;
            _ring[i] = point;
            Spring(_centre, point);
        }
        for (int i = 0; i < RingPoints; i++)
            Spring(_ring[i], _ring[(i + 1) % RingPoints]);
        // The points are one body: their circles must not push each other apart.
        foreach (var body in _world.BodyList)
            foreach (var fixture in body.FixtureList)
                fixture.CollisionGroup = -1;
    }

    protected override void FixedUpdate()
    {
        if (_world is null || _centre is null) return;
        if (_pendingForce != PhysVector.Zero)
        {
            _centre.ApplyForce(_pendingForce);
            // The points behind the push take more of it than those in front (the same in all), so the body squashes.
            var direction = _pendingForce;
            direction.Normalize();
            foreach (var point in _ring)
            {
                var offset = point.Position - _centre.Position;
                offset.Normalize();
                float weight = 1 - 0.8f * (direction.X * offset.X + direction.Y * offset.Y);
                point.ApplyForce(_pendingForce * weight);
            }
            _pendingForce = PhysVector.Zero;
        }
        _world.Step((float)QuizGame.Engine.Timing.GameTime.FixedStep);
        var centre = _centre.Position;
        var moved = ToCanvas(centre - _lastCentre);
        _lastCentre = centre;
        if (moved != Num.Vector2.Zero) MoveCharacter(moved);
        Reshape(centre);
    }

    private void MoveCharacter(Num.Vector2 moved)
    {
        var p = GameObject.LocalPosition + new Num.Vector3(moved, 0);
        if (Bounds is { } b)
            p = new Num.Vector3(Math.Clamp(p.X, b.Min.X, b.Max.X), Math.Clamp(p.Y, b.Min.Y, b.Max.Y), p.Z);
        GameObject.LocalPosition = p;
    }

    // The ring's width over its height, shown as a squash of the character that keeps its area.
    private void Reshape(PhysVector centre)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var point in _ring)
        {
            var p = point.Position - centre;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        float squash = (maxX - minX) / MathF.Max(1e-4f, maxY - minY);
        Squash = float.IsFinite(squash) ? Math.Clamp(squash, 0.6f, 1.6f) : 1;
        // Someone else set the scale since (a tween to nothing at the end): that is the new rest scale.
        if (GameObject.LocalScale != _written) _rest = GameObject.LocalScale;
        float k = MathF.Sqrt(Squash);
        _written = new Num.Vector3(_rest.X * k, _rest.Y / k, _rest.Z);
        GameObject.LocalScale = _written;
    }

    private void Spring(Body a, Body b)
    {
        var joint = JointFactory.CreateDistanceJoint(_world!, a, b);
        joint.Frequency = Frequency;
        joint.DampingRatio = Damping;
    }

    // Every point weighs one kilogram, so a push moves the body by the same amount whatever its point size.
    private static float OneKilogram(float radius) => 1 / (MathF.PI * radius * radius);

    private static Num.Vector2 ToCanvas(PhysVector v) => new(v.X * UnitsPerMetre, v.Y * UnitsPerMetre);
}
