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
            ReadInput();                          // 1
            RunFixedSteps();                      // 2
            RunPendingStarts();                   // 3
            RunMoment<UpdateMoment>(_update);
            RunFramePass();                       // 4
            RunMoment<LateUpdateMoment>(_late);   // 5
            RunSystems(FramePhase.Late);
            RunSystems(FramePhase.Render);        // 6
            EndFrame();                           // 7
        }
        finally
        {
            Clock.InFixedStep = false;
            InFrame = false;
        }
    }

    void ReadInput()
    {
        InputBackend.Poll(Input);
        RunSystems(FramePhase.Input);
    }

    void RunFixedSteps()
    {
        _fixedAccumulator += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        while (step > 0f && _fixedAccumulator >= step - 1e-6f)
        {
            _fixedAccumulator -= step;
            Clock.FixedTime += step;
            Clock.InFixedStep = true;
            RunPendingStarts();
            RunMoment<FixedUpdateMoment>(_fixed);
            RunSystems(FramePhase.PhysicsStep);
            FixedStepCount++;
            Routines.RunFixedStepPass();
            Clock.InFixedStep = false;
        }
    }

    void RunFramePass()
    {
        Routines.RunFramePass();
        DelayedCalls.Run();
        Scenes.AdvanceOperations();
        RunSystems(FramePhase.Frame);
    }

    void EndFrame()
    {
        Routines.RunEndOfFramePass();
        RunSystems(FramePhase.EndOfFrame);
        ProcessDestroys();
        Scenes.ApplyRequested();
        ProcessDestroys();
    }

    // One per-frame moment over its list, each component guarded. The moment is a struct type argument, so the call
    // is direct: no delegate per component.
    void RunMoment<TMoment>(ComponentList list) where TMoment : struct, IComponentMoment
    {
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try { default(TMoment).Call(c); }
            catch (Exception e) { Log.ErrorWith(c, "{0} of {1} failed: {2}", TMoment.Name, c, e); }
        }
        list.Compact();
    }

    interface IComponentMoment
    {
        static abstract string Name { get; }
        void Call(Component c);
    }

    readonly struct UpdateMoment : IComponentMoment
    {
        public static string Name => "Update";
        public void Call(Component c) => c.Update();
    }

    readonly struct LateUpdateMoment : IComponentMoment
    {
        public static string Name => "LateUpdate";
        public void Call(Component c) => c.LateUpdate();
    }

    readonly struct FixedUpdateMoment : IComponentMoment
    {
        public static string Name => "FixedUpdate";
        public void Call(Component c) => c.FixedUpdate();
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
