/*
 * Moves components through their states by comparing what an object's state calls for with flags
 * kept on each component, and calls only the callbacks that are missing. Refresh, EnabledChanged
 * and the DestroyNow methods are the ways in; they lead to Bring, Sleep, Enable, Disable and
 * Finish, which also keep the scene's callback lists and PendingStarts in step. Flags are set
 * before the matching create, enable, start and disable callbacks, because a callback may
 * activate, disable or destroy objects and so re-enter this code. Invoke reports a callback's
 * exception, so the transition still completes.
 */
namespace Engine;

public sealed partial class SceneRunner
{
    /// <summary>
    /// Brings components to life and puts them to sleep as objects are activated, deactivated, enabled,
    /// disabled and destroyed. Order per component: create, enable, (start before the first step), disable, destroy.
    /// </summary>
    internal static class Lifecycle
    {
        public static void Refresh(SceneObject root)
        {
            // Every activation and pooled shot comes here: a walk and a copy of the components that allocate nothing.
            foreach (var obj in new HierarchyWalk(root))
            {
                bool live = obj.IsLive;
                var components = obj.ComponentsCopy();
                try
                {
                    foreach (var c in components)
                    {
                        if (c.isDestroyed) continue;
                        if (live && !c.IsLive)
                        {
                            Bring(c);
                            // A callback may have deactivated the object, which makes the local
                            // live flag stale. If the first of three components calls
                            // SetActive(false) in OnCreate, the nested Refresh has put it to
                            // sleep, and going on would wrongly wake the other two.
                            if (!obj.IsLive) break;
                        }
                        else if (!live && c.IsLive) Sleep(c);
                    }
                }
                finally { Scratch<Component>.Return(components); }
                if (!live) Current?._routines.StopAllOf(obj);
            }
        }

        /// <summary>Makes a component of a live object live: create it once, then enable it if it is enabled.</summary>
        public static void Bring(Component c)
        {
            // Set before the callbacks, so a nested Refresh sees this component as handled and
            // does not bring it up again.
            c.IsLive = true;
            if (!c.IsCreated)
            {
                c.IsCreated = true;
                // Serials count up from 1 in creation order; without a current runner the value is
                // 0.
                c.Serial = Current?.NextSerial() ?? 0;
                Invoke(c, "OnCreate", static x => x.OnCreate());
                // OnCreate may have deactivated or destroyed its own object or component. Then
                // OnEnable must not follow, and IsLive is set to match what is left.
                if (!c.sceneObject.IsLive || c.isDestroyed) { c.IsLive = c.sceneObject.IsLive && !c.isDestroyed; return; }
            }
            // If OnCreate switched the object off and on again, the nested Refresh has already
            // enabled the component, and the flag prevents a second OnEnable.
            if (c.enabled && !c.IsEnabledCalled) Enable(c);
        }

        static void Sleep(Component c)
        {
            c.IsLive = false;
            if (c.IsEnabledCalled) Disable(c);
        }

        static void Enable(Component c)
        {
            c.IsEnabledCalled = true;
            // Not null here: callers enable only components of a live object, and being live
            // requires a loaded scene.
            var scene = c.sceneObject.scene!;
            // Registered before OnEnable runs: if OnEnable switches the component off, Disable
            // finds the entries and removes them. The other order would leave a disabled component
            // registered.
            Register(scene, c);
            // Disable leaves the entry in PendingStarts, so a component switched off and on before
            // its first start is still queued and must not be added twice.
            if (!c.IsStarted && !scene.PendingStarts.Contains(c)) scene.PendingStarts.Add(c);
            Invoke(c, "OnEnable", static x => x.OnEnable());
        }

        static void Register(Scene scene, Component c)
        {
            var callbacks = CallbackTable.Of(c.GetType());
            if ((callbacks & Callbacks.Frame) != 0) scene.FrameCallbacks.Add(c);
            if ((callbacks & Callbacks.PhysicsStep) != 0) scene.PhysicsCallbacks.Add(c);
            if ((callbacks & Callbacks.LateFrame) != 0) scene.LateCallbacks.Add(c);
            if ((callbacks & Callbacks.Gui) != 0) scene.GuiCallbacks.Add(c);
            if (ListedAs.Of(c.GetType()) is { } listed) scene.Registry(listed).Add(c);
        }

        /// <summary>
        /// Moves a hierarchy to another scene (or to none), carrying the callback registrations of its enabled
        /// components along without disable/enable callbacks; a following <see cref="Refresh"/> settles the rest.
        /// </summary>
        public static void MoveToScene(SceneObject root, Scene? to)
        {
            foreach (var obj in root.SelfAndDescendants())
            {
                var from = obj.scene;
                if (from == to) continue;
                foreach (var c in obj.components)
                {
                    // Components that are not enabled have no registrations to carry; Enable
                    // registers them when their turn comes.
                    if (from is null || !c.IsEnabledCalled) continue;
                    Unregister(from, c);
                    // A start still owed moves along to the new scene. When there is no new scene
                    // it is dropped, and since IsStarted is still false, the next Enable queues it
                    // again.
                    bool pendingStart = from.PendingStarts.Remove(c);
                    if (to is null) continue;
                    Register(to, c);
                    if (pendingStart) to.PendingStarts.Add(c);
                }
                obj.scene = to;
            }
        }

        static void Disable(Component c)
        {
            c.IsEnabledCalled = false;
            var scene = c.sceneObject.scene;
            // The scene is null after a move to no scene, where MoveToScene has already removed
            // the registrations; OnDisable is still due.
            if (scene is not null) Unregister(scene, c);
            Invoke(c, "OnDisable", static x => x.OnDisable());
        }

        static void Unregister(Scene scene, Component c)
        {
            // Tries every list without asking which ones hold the component. Finish calls this
            // again after Disable, so removing an absent entry has to do nothing.
            scene.FrameCallbacks.Remove(c);
            scene.PhysicsCallbacks.Remove(c);
            scene.LateCallbacks.Remove(c);
            scene.GuiCallbacks.Remove(c);
            if (ListedAs.Of(c.GetType()) is { } listed) scene.ExistingRegistry(listed)?.Remove(c);
        }

        public static void EnabledChanged(Component c)
        {
            // While the object is inactive only the enabled value changes; Bring reads it when the
            // object becomes live.
            if (!c.IsLive || c.isDestroyed) return;
            if (c.enabled && !c.IsEnabledCalled) Enable(c);
            else if (!c.enabled && c.IsEnabledCalled) Disable(c);
        }

        /// <summary>Runs the start callback of components enabled since the last pass.</summary>
        public static void RunPendingStarts(Scene scene)
        {
            // Loops until the list is empty, so a component enabled by another's OnStart starts in
            // the same pass.
            while (scene.PendingStarts.Count > 0)
            {
                var batch = scene.PendingStarts.ToArray();
                // Cleared before the callbacks, so whatever they enable lands in the next batch
                // instead of being wiped.
                scene.PendingStarts.Clear();
                foreach (var c in batch)
                {
                    // Entries can be out of date: the component may have been disabled or
                    // destroyed since it was queued, or by an earlier OnStart in this batch. A
                    // disabled one loses its place here and is queued again by its next Enable.
                    if (c.IsStarted || c.isDestroyed || !c.IsEnabledCalled) continue;
                    c.IsStarted = true;
                    Invoke(c, "OnStart", static x => x.OnStart());
                }
            }
        }

        /// <summary>Destroys an object and its hierarchy now: disable everything, then destroy callbacks.</summary>
        public static void DestroyNow(SceneObject root)
        {
            if (root.isDestroyed) return;
            // The hierarchy is captured up front, so a child that a callback moves elsewhere is
            // still destroyed.
            var all = root.SelfAndDescendants().ToArray();
            foreach (var obj in all) obj.IsBeingDestroyed = true;
            // Every enabled component gets OnDisable before the first OnDestroy, so no OnDestroy
            // runs while other parts of the hierarchy are still to be switched off.
            foreach (var obj in all)
                foreach (var c in obj.components)
                    if (c.IsEnabledCalled) Disable(c);
            foreach (var obj in all)
            {
                foreach (var c in obj.components.ToArray())
                    Finish(c);
                Current?._routines.StopAllOf(obj);
                // Set after the object's own components are finished, so their OnDestroy callbacks
                // still see an object that is not marked destroyed.
                obj.isDestroyed = true;
            }
            root.scene?.RemoveRoot(root);
            root.transform.DetachFromParentSilently();
        }

        public static void DestroyNow(Component c)
        {
            if (c.isDestroyed) return;
            if (c.IsEnabledCalled) Disable(c);
            // The entry is removed last, so during OnDestroy the component can still be found on
            // its object.
            Finish(c);
            c.sceneObject.RemoveComponentEntry(c);
        }

        static void Finish(Component c)
        {
            c.IsLive = false;
            var scene = c.sceneObject.scene;
            if (scene is not null)
            {
                // Covers components that a callback enabled again after their Disable, and takes
                // out a start that is still waiting.
                Unregister(scene, c);
                scene.PendingStarts.Remove(c);
            }
            // A component whose object never became live was never created, so it gets no
            // OnDestroy either.
            if (c.IsCreated) Invoke(c, "OnDestroy", static x => x.OnDestroy());
            c.isDestroyed = true;
            Current?._routines.StopAll(c);
        }

        public static void Invoke(Component c, string callback, Action<Component> call)
        {
            if (FrameProfile.Enabled)
            {
                InvokeTimed(c, callback, call);
                return;
            }
            // The exception ends here, so callers go on with the next component and the flags they
            // set stay in force.
            try { call(c); }
            catch (Exception e) { ReportException(c, callback, e); }
        }

        static void InvokeTimed(Component c, string callback, Action<Component> call)
        {
            var mark = FrameProfile.Begin();
            // The finally closes the measurement for a throwing callback too, so each Begin gets
            // its End.
            try { call(c); }
            catch (Exception e) { ReportException(c, callback, e); }
            finally { FrameProfile.End(mark, c.GetType(), callback); }
        }

        /// <summary>The same with an argument, so a callback with one needs no closure.</summary>
        public static void Invoke<TArg>(Component c, string callback, TArg arg, Action<Component, TArg> call)
        {
            if (FrameProfile.Enabled)
            {
                InvokeTimed(c, callback, arg, call);
                return;
            }
            try { call(c, arg); }
            catch (Exception e) { ReportException(c, callback, e); }
        }

        static void InvokeTimed<TArg>(Component c, string callback, TArg arg, Action<Component, TArg> call)
        {
            var mark = FrameProfile.Begin();
            try { call(c, arg); }
            catch (Exception e) { ReportException(c, callback, e); }
            finally { FrameProfile.End(mark, c.GetType(), callback); }
        }
    }
}
