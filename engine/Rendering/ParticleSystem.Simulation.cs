namespace Engine.Rendering;

public sealed partial class ParticleSystem
{
    const float Gravity = 9.81f;

    Particle[] _particles = [];
    int _count;
    bool _playing, _paused, _emissionDone;
    float _cycleTime, _emitCarry;
    Random? _random;
    // Where a world-space emitter was at its last rate emission: the particles of a frame are strewn along the way
    // it moved since, so a fast emitter leaves a continuous trail instead of one clump per frame.
    Vector3 _lastEmitAt;
    bool _movedFromLast;

    Random Rng => _random ??= RandomSeed.Create(randomSeed);

    void PlaySelf()
    {
        // Play resumes a paused system; one paused before it ever played starts now.
        if (_paused) { _paused = false; if (_playing) return; }
        if (_playing && !_emissionDone) return;
        _playing = true;
        _emissionDone = false;
        _cycleTime = 0;
        _emitCarry = 0;
        _movedFromLast = false;
        EmitBursts(-1, 0);
    }

    /// <summary>
    /// Dropping the pause lets the remaining particles age and die, since Step does that even when
    /// not playing.
    /// </summary>
    void StopSelf(bool clear)
    {
        _playing = false;
        _paused = false;
        _emissionDone = true;
        if (clear) _count = 0;
    }

    void Step(float dt)
    {
        if (_paused) return;
        Age(dt);
        if (_playing && !_emissionDone) EmitOver(dt);
        // A finished, non-looping system stops playing once its last particle dies.
        if (_playing && _emissionDone && _count == 0) _playing = false;
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0, -Gravity * gravityModifier, 0);
        // Gravity points down in the world, so local particles need it turned into the object's
        // axes.
        if (!simulateInWorldSpace) gravity = transform.InverseTransformDirection(gravity);
        int live = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            // Survivors slide down over the dead in their old order; live never exceeds i, so no
            // unread particle is overwritten.
            _particles[live++] = p;
        }
        _count = live;
    }

    void EmitOver(float dt)
    {
        float before = _cycleTime;
        float after = before + dt;
        // The floor keeps the wrap loop below finite when duration is zero or negative.
        float cycle = Math.Max(duration, 1e-4f);
        if (!looping && after >= cycle)
        {
            EmitRate(cycle - before);
            EmitBursts(before, cycle);
            _cycleTime = cycle;
            _emissionDone = true;
            return;
        }
        EmitRate(dt);
        // With a cycle of 5, before 4.9 and dt 5.3, bursts cover (4.9, 5], 0, (0, 5], 0 and (0,
        // 0.2].
        while (after >= cycle)
        {
            EmitBursts(before, cycle);
            before = 0;
            after -= cycle;
            EmitBursts(-1, 0);
        }
        EmitBursts(before, after);
        _cycleTime = after;
    }

    void EmitRate(float dt)
    {
        if (!emissionEnabled || emissionRate <= 0) return;
        _emitCarry += emissionRate * dt;
        int n = (int)(_emitCarry + 1e-4f);
        _emitCarry -= n;
        if (!simulateInWorldSpace)
        {
            Emit(n);
            return;
        }
        var at = transform.position;
        var from = _movedFromLast ? _lastEmitAt : at;
        for (int i = 0; i < n; i++) Spawn(Vector3.Lerp(from, at, (i + 1f) / n) - at);
        _lastEmitAt = at;
        _movedFromLast = true;
    }

    // Bursts whose time lies in (from, to]; from = -1 includes a burst at 0.
    void EmitBursts(float from, float to)
    {
        if (!emissionEnabled) return;
        foreach (var b in bursts)
            if (b.time > from && b.time <= to) Emit(b.count);
    }

    /// <param name="shift">World offset of this particle's birth place from the emitter's place now.</param>
    void Spawn(Vector3 shift = default)
    {
        if (_count >= maxParticles) return;
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Min(maxParticles, Math.Max(16, _particles.Length * 2)));
        var dir = ConeDirection();
        var origin = DiscPoint();
        if (simulateInWorldSpace)
        {
            origin = transform.TransformPoint(origin) + shift;
            dir = transform.TransformDirection(dir);
        }
        _particles[_count++] = new Particle
        {
            position = origin,
            velocity = dir * startSpeed,
            size = startSize,
            color = startColor,
            lifetime = Math.Max(1e-4f, startLifetime),
        };
    }

    Vector3 ConeDirection()
    {
        float half = Math.Clamp(coneAngle, 0, 180) * Maths.Deg2Rad;
        // Uniform over the spherical cap of the cone.
        float cosT = 1 - (float)Rng.NextDouble() * (1 - MathF.Cos(half));
        // Rounding could push the difference just below zero, and the root would be NaN.
        float sinT = MathF.Sqrt(Math.Max(0, 1 - cosT * cosT));
        float phi = (float)Rng.NextDouble() * MathF.Tau;
        return new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
    }

    Vector3 DiscPoint()
    {
        if (shapeRadius <= 0) return Vector3.Zero;
        // The square root spreads points evenly by area; without it they would crowd the centre.
        float r = shapeRadius * MathF.Sqrt((float)Rng.NextDouble());
        float phi = (float)Rng.NextDouble() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), 0);
    }

    /// <summary>Colour of a particle this frame, with the colour over lifetime applied.</summary>
    public Color ColorOf(in Particle p) =>
        colorOverLifetimeEnabled ? p.color * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, p.normalizedAge) : p.color;

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPositionOf(in Particle p) => simulateInWorldSpace ? p.position : transform.TransformPoint(p.position);
}
