/*
 * Drives one frame of the main loop: RunFrame moves the clocks, then RunFrameBody takes both
 * loaded scenes and the modules through input, physics steps, frame and late callbacks, rendering,
 * and last the due destroys and the scene swap. In each stage the component callbacks run first,
 * then the scenes' systems through RunSystems. The stages share the clocks in Time,
 * _physicsAccumulator, the _destroys queue and the requested scene; the last two are filled by
 * earlier calls and consumed at the end of the frame. An exception from a module, component
 * callback or system is reported, and the frame goes on.
 */
namespace Engine;

public sealed partial class SceneRunner
{
    /// <summary>Runs one frame; <paramref name="realDeltaSeconds"/> is the real time since the last one.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(SceneRunner));
        // A set FixedFrameTime replaces the measured time, so the clocks advance evenly whatever
        // the caller passes.
        AdvanceClocks(FixedFrameTime ?? realDeltaSeconds);
        // The jobs the frame starts wake the workers once, at its end (or as soon as the frame waits for a job):
        // on a busy machine a woken worker takes the frame's core first, and a frame that starts jobs for a dozen
        // chunks would wait its turn a dozen times.
        Jobs.JobWorkers.DeferWakes = true;
        try { RunFrameBody(); }
        finally
        {
            // Done in a finally, so a frame that throws does not leave the wakes deferred for code
            // that runs between frames.
            Jobs.JobWorkers.DeferWakes = false;
            var wake = FrameProfile.Enabled ? FrameProfile.Begin() : default;
            Jobs.JobWorkers.WakeDeferred();
            if (FrameProfile.Enabled) FrameProfile.End(wake, typeof(SceneRunner), "WakeWorkers");
        }
    }

    void RunFrameBody()
    {
        Failures.ReportDeferred();
        foreach (var m in _modules)
        {
            var mark = FrameProfile.Enabled ? FrameProfile.Begin() : default;
            try { m.UpdateInput(); }
            catch (Exception e) { ModuleFailed(m, "UpdateInput", e); }
            finally { if (FrameProfile.Enabled) FrameProfile.End(mark, m.GetType(), "UpdateInput"); }
        }

        // This pass gives OnStart to components enabled since the last frame or by input, even
        // when no physics step is due.
        RunPendingStarts();
        RunPhysicsSteps();

        // Physics callbacks may have enabled more components; these start before the first OnFrame
        // below. Components enabled later wait for the next frame's first pass.
        RunPendingStarts();
        foreach (var scene in _loaded) scene.FrameCallbacks.ForEach(static c => Lifecycle.Invoke(c, "OnFrame", static x => x.OnFrame()));
        foreach (var scene in _loaded) RunSystems(scene, SystemStage.Frame, 0);
        var passes = FrameProfile.Enabled ? FrameProfile.Begin() : default;
        MainThread.RunPending();
        _routines.ResumeAfterFrame();
        if (FrameProfile.Enabled) FrameProfile.End(passes, typeof(SceneRunner), "MainThreadWorkAndRoutines");

        foreach (var scene in _loaded) scene.LateCallbacks.ForEach(static c => Lifecycle.Invoke(c, "OnLateFrame", static x => x.OnLateFrame()));
        foreach (var scene in _loaded) RunSystems(scene, SystemStage.LateFrame, 0);

        Render();

        var ending = FrameProfile.Enabled ? FrameProfile.Begin() : default;
        // The order matters: a routine resumed here can still queue a destroy or ask for a scene
        // and have it served in this frame. The swap comes after the destroys, and EndFrame below
        // already sees the new scene as active.
        _routines.ResumeAtEndOfFrame();
        RunDueDestroys();
        ApplyRequestedSceneLoad();
        if (FrameProfile.Enabled) FrameProfile.End(ending, typeof(SceneRunner), "EndOfFrameRoutinesAndDestroys");
        foreach (var m in _modules)
        {
            var mark = FrameProfile.Enabled ? FrameProfile.Begin() : default;
            try { m.EndFrame(); }
            catch (Exception e) { ModuleFailed(m, "EndFrame", e); }
            finally { if (FrameProfile.Enabled) FrameProfile.End(mark, m.GetType(), "EndFrame"); }
            // Only ever sets the flag, so one module's false does not cancel another's request or
            // an earlier Quit call.
            if (m.WantsQuit) QuitRequested = true;
        }
    }

    void AdvanceClocks(float realDelta)
    {
        // Game time is clamped, so a long stall counts as at most MaximumDeltaTime and a negative
        // delta as zero. The fake real time below takes the delta unclamped.
        float unscaled = Math.Clamp(realDelta, 0, Time.MaximumDeltaTime);
        if (Time.FixedRealTime) Time._fakeRealTime += realDelta;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTimeAsDouble += unscaled;
        // With a timeScale of 0 this is zero: game time and physics stand still while the unscaled
        // clock runs on.
        Time.deltaTime = unscaled * Time.timeScale;
        Time.timeAsDouble += Time.deltaTime;
        Time._timeSinceSceneLoad += Time.deltaTime;
    }

    void RunPendingStarts()
    {
        foreach (var scene in _loaded) Lifecycle.RunPendingStarts(scene);
    }

    void RunPhysicsSteps()
    {
        float step = Time.fixedDeltaTime;
        if (step <= 0) return;
        // Scaled time is saved up and spent in whole steps. With a step of 0.02 and a frame of
        // 0.05, two steps run and 0.01 stays for the next frame.
        _physicsAccumulator += Time.deltaTime;
        int steps = 0;
        // A small tolerance keeps float round-off from skipping a step that is due.
        while (_physicsAccumulator >= step - 1e-6f)
        {
            // Reached only when one more step is due after the limit. With a limit of 8, a step of
            // 0.02 and 0.2 saved up, eight steps use 0.16 and the remaining 0.04 is dropped, so a
            // slow frame does not burden the next ones with its backlog.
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
        // The fixed clock moves first, so callbacks in this step read the time at its end.
        Time.fixedTimeAsDouble += step;
        Time.inPhysicsStep = true;
        try
        {
            // Repeated for each step, so a component enabled during one step gets OnStart before
            // the next step's callbacks.
            RunPendingStarts();
            foreach (var scene in _loaded)
                scene.PhysicsCallbacks.ForEach(static c => Lifecycle.Invoke(c, "OnPhysicsStep", static x => x.OnPhysicsStep()));
            foreach (var scene in _loaded) RunSystems(scene, SystemStage.PhysicsTick, step);
            // A separate loop: PhysicsTick has finished in both scenes before either one
            // simulates.
            foreach (var scene in _loaded) RunSystems(scene, SystemStage.Simulate, step);
            _routines.ResumeAfterPhysicsStep();
        }
        finally
        {
            Time.inPhysicsStep = false;
        }
    }

    void Render()
    {
        // Each phase finishes for all modules before the next begins: BeginRender, Render for each
        // scene with the active one first, OnGui, then EndRender. GUI callbacks can therefore rely
        // on both scenes having been rendered.
        foreach (var m in _modules)
        {
            var mark = FrameProfile.Enabled ? FrameProfile.Begin() : default;
            try { m.BeginRender(); }
            catch (Exception e) { ModuleFailed(m, "BeginRender", e); }
            finally { if (FrameProfile.Enabled) FrameProfile.End(mark, m.GetType(), "BeginRender"); }
        }
        foreach (var scene in _loaded)
            foreach (var m in _modules)
            {
                var mark = FrameProfile.Enabled ? FrameProfile.Begin() : default;
                try { m.Render(scene); }
                catch (Exception e) { ModuleFailed(m, "Render", e); }
                finally { if (FrameProfile.Enabled) FrameProfile.End(mark, m.GetType(), "Render"); }
            }
        foreach (var scene in _loaded)
            scene.GuiCallbacks.ForEach(static c => Lifecycle.Invoke(c, "OnGui", static x => x.OnGui()));
        foreach (var m in _modules)
        {
            var mark = FrameProfile.Enabled ? FrameProfile.Begin() : default;
            try { m.EndRender(); }
            catch (Exception e) { ModuleFailed(m, "EndRender", e); }
            finally { if (FrameProfile.Enabled) FrameProfile.End(mark, m.GetType(), "EndRender"); }
        }
    }

    enum SystemStage { PhysicsTick, Simulate, Frame, LateFrame }

    /// <summary>
    /// Indexed by the numeric value of SystemStage, so both must keep the same order.
    /// </summary>
    static readonly string[] StageNames = ["PhysicsTick", "Simulate", "Frame", "LateFrame"];

    // Indexed so that a system added by another system's callback runs from the next pass on, without a copy.
    void RunSystems(Scene scene, SystemStage stage, float step)
    {
        var systems = scene.Systems;
        // The count is taken once: with three systems, a fourth added by the first waits for the
        // next pass. The second test in the loop keeps the index in range when a callback shrinks
        // the list.
        int count = systems.Count;
        for (int i = 0; i < count && i < systems.Count; i++)
        {
            var s = systems[i];
            var mark = FrameProfile.Enabled ? FrameProfile.Begin() : default;
            try
            {
                switch (stage)
                {
                    case SystemStage.PhysicsTick: s.PhysicsTick(step); break;
                    case SystemStage.Simulate: s.Simulate(step); break;
                    case SystemStage.Frame: s.Frame(); break;
                    default: s.LateFrame(); break;
                }
            }
            catch (Exception e) { Failures.Report($"{stage} of {s.GetType().Name}", e); }
            finally { if (FrameProfile.Enabled) FrameProfile.End(mark, s.GetType(), StageNames[(int)stage]); }
        }
    }

    void RunDueDestroys()
    {
        if (_destroys.Count == 0) return;
        float now = Time.time;
        // Checked every frame while effects wait for their end: no closures, and the due ones go into a borrowed list.
        var due = Scratch<PendingDestroy>.Rent();
        // Compacts the list in place, keeping its order. With due times 1, 5 and 2 at time 3, the
        // first and last go to the due list, 5 moves to slot 0, and the two slots after it are cut
        // off.
        int kept = 0;
        for (int i = 0; i < _destroys.Count; i++)
        {
            var d = _destroys[i];
            if (d.DueTime <= now) due.Add(d);
            else _destroys[kept++] = d;
        }
        // The queue is settled before any destroy callback runs, so a destroy queued from
        // OnDestroy is simply appended and looked at in the next frame.
        _destroys.RemoveRange(kept, _destroys.Count - kept);
        try
        {
            foreach (var d in due)
            {
                // An entry with a component destroys just that component. Entries whose target is
                // already gone are harmless, because DestroyNow returns at once for them.
                if (d.Component is not null) Lifecycle.DestroyNow(d.Component);
                else Lifecycle.DestroyNow(d.Target);
            }
        }
        finally { Scratch<PendingDestroy>.Return(due); }
    }

    void ApplyRequestedSceneLoad()
    {
        if (_requestedScene is null && _requestedIndex < 0) return;
        // LoadScene sets either the name or the index and resets the other, and it has checked the
        // index against the list.
        string name = _requestedScene ?? Scenes!.SceneNames[_requestedIndex];
        // Cleared before loading, so a failed load is not retried every frame, and a request made
        // during the swap survives until the next frame's end.
        _requestedScene = null;
        _requestedIndex = -1;
        Scene next;
        // Loading comes before SwapTo unloads anything, so after a failure the current scene
        // simply plays on.
        try { next = Scenes!.Load(name); }
        catch (Exception e)
        {
            Failures.Report($"loading scene '{name}'", e);
            return;
        }
        SwapTo(next);
    }
}
