namespace Engine;

public sealed partial class SceneRunner
{
    /// <summary>Runs one frame; <paramref name="realDeltaSeconds"/> is the real time since the last one.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(SceneRunner));
        AdvanceClocks(FixedFrameTime ?? realDeltaSeconds);

        foreach (var m in _modules) Guard(m, "UpdateInput", m.UpdateInput);

        RunPendingStarts();
        RunPhysicsSteps();

        RunPendingStarts();
        foreach (var scene in LoadedScenes) scene.FrameCallbacks.ForEach(static c => Lifecycle.Invoke(c, "OnFrame", static x => x.OnFrame()));
        foreach (var scene in LoadedScenes) foreach (var s in scene.Systems.ToArray()) Guard(s, "Frame", s.Frame);
        MainThread.RunPending();
        _routines.ResumeAfterFrame();

        foreach (var scene in LoadedScenes) scene.LateCallbacks.ForEach(static c => Lifecycle.Invoke(c, "OnLateFrame", static x => x.OnLateFrame()));
        foreach (var scene in LoadedScenes) foreach (var s in scene.Systems.ToArray()) Guard(s, "LateFrame", s.LateFrame);

        Render();

        _routines.ResumeAtEndOfFrame();
        RunDueDestroys();
        ApplyRequestedSceneLoad();
        foreach (var m in _modules) Guard(m, "EndFrame", m.EndFrame);
        if (_modules.Any(m => m.WantsQuit)) QuitRequested = true;
    }

    void AdvanceClocks(float realDelta)
    {
        float unscaled = Math.Clamp(realDelta, 0, Time.MaximumDeltaTime);
        if (Time.FixedRealTime) Time._fakeRealTime += realDelta;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        Time.deltaTime = unscaled * Time.timeScale;
        Time.time += Time.deltaTime;
        Time.timeSinceSceneLoad += Time.deltaTime;
    }

    void RunPendingStarts()
    {
        foreach (var scene in LoadedScenes) Lifecycle.RunPendingStarts(scene);
    }

    void RunPhysicsSteps()
    {
        float step = Time.fixedDeltaTime;
        if (step <= 0) return;
        _physicsAccumulator += Time.deltaTime;
        int steps = 0;
        // A small tolerance keeps float round-off from skipping a step that is due.
        while (_physicsAccumulator >= step - 1e-6f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= step;
            steps++;
            RunPhysicsStep(step);
        }
    }

    void RunPhysicsStep(float step)
    {
        Time.fixedTime += step;
        Time.inPhysicsStep = true;
        try
        {
            RunPendingStarts();
            foreach (var scene in LoadedScenes)
                scene.PhysicsCallbacks.ForEach(static c => Lifecycle.Invoke(c, "OnPhysicsStep", static x => x.OnPhysicsStep()));
            foreach (var scene in LoadedScenes)
                foreach (var s in scene.Systems.ToArray()) Guard(s, "PhysicsTick", () => s.PhysicsTick(step));
            foreach (var scene in LoadedScenes)
                foreach (var s in scene.Systems.ToArray()) Guard(s, "Simulate", () => s.Simulate(step));
            _routines.ResumeAfterPhysicsStep();
        }
        finally
        {
            Time.inPhysicsStep = false;
        }
    }

    void Render()
    {
        foreach (var m in _modules) Guard(m, "BeginRender", m.BeginRender);
        foreach (var scene in LoadedScenes)
            foreach (var m in _modules) Guard(m, "Render", () => m.Render(scene));
        foreach (var scene in LoadedScenes)
            scene.GuiCallbacks.ForEach(static c => Lifecycle.Invoke(c, "OnGui", static x => x.OnGui()));
        foreach (var m in _modules) Guard(m, "EndRender", m.EndRender);
    }

    void RunDueDestroys()
    {
        if (_destroys.Count == 0) return;
        float now = Time.time;
        var due = _destroys.Where(d => d.DueTime <= now).ToArray();
        _destroys.RemoveAll(d => d.DueTime <= now);
        foreach (var d in due)
        {
            if (d.Component is not null) Lifecycle.DestroyNow(d.Component);
            else Lifecycle.DestroyNow(d.Target);
        }
    }

    void ApplyRequestedSceneLoad()
    {
        if (_requestedScene is null && _requestedIndex < 0) return;
        string name = _requestedScene ?? Scenes!.SceneNames[_requestedIndex];
        _requestedScene = null;
        _requestedIndex = -1;
        Scene next;
        try { next = Scenes!.Load(name); }
        catch (Exception e)
        {
            ExceptionCount++;
            Log.Error($"loading scene '{name}' failed: {e.Message}");
            return;
        }
        SwapTo(next);
    }
}
