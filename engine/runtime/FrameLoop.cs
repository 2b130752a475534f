namespace Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Runs one frame. This is the one place that fixes the order of a frame:
    /// 1. read input; UI pointer events;
    /// 2. fixed steps while the accumulator allows: physics-step moments, the physics world (with contact moments),
    ///    then routines waiting for the physics step;
    /// 3. before-the-first-frame moments of new components, then every-frame moments;
    /// 4. routines waiting a frame, seconds or a condition; delayed calls; scene operations; tweens;
    /// 5. after-every-frame moments; the camera brain;
    /// 6. drawing: 3D view, then UI;
    /// 7. routines waiting for the end of the frame; destroyed objects are removed; scene loads asked for land.
    /// </summary>
    public void RunFrame(float deltaSeconds)
    {
        if (HasShutDown) throw new InvalidOperationException("The runtime has shut down.");
        if (InFrame) throw new InvalidOperationException("RunFrame was called from inside a frame.");
        InFrame = true;
        try
        {
            AdvanceClock(deltaSeconds);

            // 1. Input
            InputBackend.Poll(Input);
            RunSystems(FramePhase.Input);

            // 2. Fixed steps
            _fixedAccumulator += Clock.DeltaTime;
            float step = Clock.FixedDeltaTime;
            while (step > 0f && _fixedAccumulator >= step - 1e-6f)
            {
                _fixedAccumulator -= step;
                Clock.FixedTime += step;
                Clock.InFixedStep = true;
                RunPendingStarts();
                for (int i = 0, n = _fixed.Count; i < n; i++)
                {
                    var c = _fixed[i];
                    if (c == null) continue;
                    try { c.FixedUpdate(); }
                    catch (Exception e) { Log.ErrorWith(c, "FixedUpdate of {0} failed: {1}", c, e); }
                }
                _fixed.Compact();
                RunSystems(FramePhase.PhysicsStep);
                FixedStepCount++;
                Routines.RunFixedStepPass();
                Clock.InFixedStep = false;
            }

            // 3. Every-frame moments
            RunPendingStarts();
            for (int i = 0, n = _update.Count; i < n; i++)
            {
                var c = _update[i];
                if (c == null) continue;
                try { c.Update(); }
                catch (Exception e) { Log.ErrorWith(c, "Update of {0} failed: {1}", c, e); }
            }
            _update.Compact();

            // 4. Routines, delayed calls, scene operations, tweens
            Routines.RunFramePass();
            DelayedCalls.Run();
            Scenes.AdvanceOperations();
            RunSystems(FramePhase.Frame);

            // 5. After-every-frame moments, camera brain
            for (int i = 0, n = _late.Count; i < n; i++)
            {
                var c = _late[i];
                if (c == null) continue;
                try { c.LateUpdate(); }
                catch (Exception e) { Log.ErrorWith(c, "LateUpdate of {0} failed: {1}", c, e); }
            }
            _late.Compact();
            RunSystems(FramePhase.Late);

            // 6. Drawing
            RunSystems(FramePhase.Render);

            // 7. End of frame
            Routines.RunEndOfFramePass();
            RunSystems(FramePhase.EndOfFrame);
            ProcessDestroys();
            Scenes.ApplyRequested();
            ProcessDestroys();
        }
        finally
        {
            Clock.InFixedStep = false;
            InFrame = false;
        }
    }

    void AdvanceClock(float deltaSeconds)
    {
        if (deltaSeconds < 0f || float.IsNaN(deltaSeconds)) deltaSeconds = 0f;
        var c = Clock;
        c.FrameCount++;
        c.UnscaledDeltaTime = deltaSeconds;
        c.UnscaledTime += deltaSeconds;
        c.RealtimeSinceStartup += deltaSeconds;
        c.DeltaTime = MathF.Min(deltaSeconds, c.MaximumDeltaTime) * c.TimeScale;
        c.GameTime += c.DeltaTime;
    }

    void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Starts may enable more components; those join the next batch, still before their first frame.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (!c.IsAlive || c.Started) continue;
                if (!c.EnabledCalled) continue; // disabled before its first frame: it starts when enabled again
                c.Started = true;
                GuardMoment(c, "Start", static x => x.Start());
            }
        }
    }
}
