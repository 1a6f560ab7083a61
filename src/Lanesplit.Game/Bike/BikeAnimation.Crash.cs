/*
 * Handles the rider's crash from throw to respawn, and the punches and kicks. The crash ray in
 * Update calls CrashStartSettings, which detaches the rider, starts the ragdoll and, depending on
 * the game mode, schedules RespawnBike. Two shared fields steer the way back: updateStop is false
 * while a crash is being handled, and timer must run down to 0 before Update calls PutBack, which
 * seats the rider and sets updateStop again. A rider without a parent counts as thrown. Punches
 * and kicks are coroutines, one per limb, that hold isHitOngoing true until the last one ends.
 */
using System.Collections;
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

// The crash: throwing the rider off, the mode's respawn rules, and the punches and kicks.
public partial class BikeAnimation
{
    /// <summary>Crash entry, from the crash ray or a police bust.</summary>
    public void CrashStartSettings()
    {
        // Update calls this on every frame in which the ray hits, so it must stand repeated calls:
        // the throw is guarded by the rider's parent and the mode rules by updateStop.
        var bike = BikeScript;
        if (player != null && player.parent != null)
        {
            CrashParticle();
            // The bike's crash voice has the impact already (or plays it now): the rider adds no second crash.
            if (bike?.bikeSounds.lowCrash?.GetComponent<CrashVoice>() is { } voice) voice.Hit(bike.speed / 2.7f);
            else if (crashSound != null && crashClip != null) { crashSound.clip = crashClip; crashSound.Play(); }
            // The world pose is kept, so the rider flies off from the seat. The null parent also
            // stops a second throw and tells OnWorldShift and CollisionDetected that the rider is
            // loose.
            player.SetParent(null, true);
            // the hips become a body of their own the moment the rider leaves the seat
            var rig = player.gameObject.GetComponent<RiderRagdoll>();
            // The ragdoll starts with the bike's velocity, so the rider keeps moving with the bike
            // before the impulse below is added.
            if (rig != null) playerHips = rig.SetSimulated(true, bikeRigid?.velocity ?? Vector3.Zero);
            if (playerHips != null)
            {
                playerHips.isKinematic = false;
                playerHips.AddForce(new Vector3(-500f, 500f, 0f), ForceMode.Impulse);
            }
            if (myBike != null)
            {
                // Picks the side the bike is knocked to: 20 degrees of yaw and 8 of roll, both
                // positive or both negative.
                int r = GameRandom.Range(0, 2);
                var e = myBike.eulerAngles;
                myBike.eulerAngles = r == 0 ? e + new Vector3(0f, 20f, 8f) : e + new Vector3(0f, -20f, -8f);
                if (bikeRigid != null)
                {
                    // The body gets the same rotation as the transform, so the two agree before
                    // the impulse.
                    bikeRigid.rotation = myBike.rotation;
                    bikeRigid.AddForce(new Vector3(-4000f, 4000f, 0f), ForceMode.Impulse);
                }
            }
        }
        // The bike's riding collider gives way to the support collider while it lies crashed;
        // PutBack swaps them again.
        if (partOfMoto != null) partOfMoto.enabled = false;
        if (collSupportAfterCrash != null) collSupportAfterCrash.enabled = true;

        // A crash already in hand only restarts the countdown. Going on would schedule another
        // respawn.
        if (!updateStop) { timer = RestTime; return; }
        switch (VelocityManager.gameMode)
        {
            case 0:
                // This mode schedules no respawn, and it mutes the music without the city check in
                // Set_Gamemodes_Settings.
                DisableRagdoll(true);
                if (animator != null) animator.enabled = false;
                if (bike != null) bike.crash = true;
                updateStop = false;
                Resolve<IRaceManagerRide>()?.Set_Mute_Music(true);
                break;
            case 1:
            // Demolition goes on after a respawn, as the other timed modes do.
            case 2:
                Set_Gamemodes_Settings();
                Invoke(RespawnBike, 3f);
                break;
            case 3:
            case 4:
                Invoke(RespawnBike, 3f);
                Set_Gamemodes_Settings();
                break;
            case 10:
                Resolve<ICityManagerRide>()?.gameGUI_OFF();
                Set_Gamemodes_Settings();
                // Set before the timer is loaded below, so the countdown here starts at 3 seconds.
                // RestTime is a field, so later crashes start from 3 as well.
                RestTime = 3f;
                break;
        }
        timer = RestTime;
    }

    public void CrashParticle()
    {
        if (crashParticle == null) return;
        // Switching off first makes the effect start again even if it is still active from an
        // earlier crash.
        crashParticle.SetActive(false);
        crashParticle.SetActive(true);
    }

    public void Set_Gamemodes_Settings()
    {
        // Marks the crash as being handled, which PutBack needs to see before it will seat the
        // rider again. The animator is switched off so that it does not pose the figure while the
        // ragdoll moves it.
        updateStop = false;
        DisableRagdoll(true);
        if (animator != null) animator.enabled = false;
        if (BikeScript != null) BikeScript.crash = true;
        if (!VelocityManager.isCity) Resolve<IRaceManagerRide>()?.Set_Mute_Music(true);
    }

    public void RespawnBike()
    {
        // A delayed call may arrive after the situation has changed, so the mode, a police catch
        // and the results panel are checked now rather than when it was scheduled. A service that
        // is absent counts as false.
        if (VelocityManager.gameMode == GameModes.City || (Resolve<IPoliceRide>()?.catchedByPolice ?? false) || (Resolve<IRaceManagerLevelFlow>()?.isPanelResults ?? false)) return;
        // Makes the next PutBack run its full branch, which seats the rider and restores the
        // animator and colliders.
        updateStop = false;
        VelocityManager.Instance.Live()?.CrashedScreen_OBJ.Live()?.SetActive(false);
        Resolve<IRaceManagerRide>()?.Respawn_Bike_After_Crash();
        Resolve<IRaceManagerRide>()?.Set_Mute_Music(false);
        BikeScript?.StopPointEventsWhenCrash();
    }

    public void RespawnBikeFaster()
    {
        if (BikeScript == null || !BikeScript.crash) return;
        // The pending call is dropped first, or the bike would be respawned a second time when its
        // 3 seconds ran out.
        CancelInvoke(RespawnBike);
        RespawnBike();
    }

    public void CollisionDetected(Head head)
    {
        // Body sounds play only for a thrown rider, and only when the Switch1 setting exists; its
        // value is not read.
        if (player == null || player.parent != null || !SettingsStore.HasKey(Keys.Switch1)) return;
        if (metalhitSound == null || bodyHit.Length == 0) return;
        metalhitSound.Stop();
        metalhitSound.clip = bodyHit[GameRandom.Range(0, bodyHit.Length)];
        metalhitSound.Play();
    }

    public void Hit_Effects(Transform bodyPart)
    {
        if (hitParticle != null)
        {
            // Moved before it is switched on again, so the effect starts at the limb and not at
            // the last hit.
            hitParticle.transform.position = bodyPart.position;
            hitParticle.SetActive(false);
            hitParticle.SetActive(true);
        }
        var scene = Resolve<IRideScene>();
        scene?.Audio_Metal_Hit();
        scene?.CameraUIshake();
    }

    // ---- punches and kicks ----

    // One move per limb at a time: a new move on a busy limb replaces the old one, so two moves never pull one
    // limb toward targets that undo each other, and every move ends.
    readonly Dictionary<Transform, Coroutine> _moves = new();
    /// <summary>
    /// Number of limbs now moving. With both hands punching it is 2, and isHitOngoing stays true
    /// until the second has returned.
    /// </summary>
    int _movesRunning;

    /// <summary>
    /// The number before the kind is the animator's "right" value, -1 for left and 1 for right.
    /// Kinds 0 and 2 are the punches, which also lean the bike; kicks do not.
    /// </summary>
    public void Punch_Left() => StartMove(lHand, lHandPunch, lHandStartPos, -1f, 0);
    public void Kick_Left() => StartMove(lFoot, lFootKick, lFootStartPos, -1f, 1);
    public void Punch_Right() => StartMove(rHand, rHandPunch, rHandStartPos, 1f, 2);
    public void Kick_Right() => StartMove(rFoot, rFootKick, rFootStartPos, 1f, 3);

    void StartMove(Transform? limb, Transform? strike, Vector3 rest, float right, int kind)
    {
        if (limb == null || strike == null) return;
        if (_moves.TryGetValue(limb, out var running))
        {
            // A stopped coroutine never reaches its own clean-up, so its share of the count is
            // taken off here. A repeated punch goes 1, 0, 1 and the count stays true.
            StopCoroutine(running);
            _movesRunning--;
        }
        _movesRunning++;
        isHitOngoing = true;
        _moves[limb] = StartCoroutine(Move(limb, strike, rest, right, kind));
    }

    IEnumerator Move(Transform limb, Transform strike, Vector3 rest, float right, int kind)
    {
        float t = 0f;
        // strike
        while (true)
        {
            // Arrival is judged by height alone, and t >= 1 ends the strike if the heights never
            // match exactly. Since t grows by 6 a second, that takes about a sixth of a second.
            if (limb.localPosition.Y == strike.localPosition.Y || t >= 1f)
            {
                limb.localPosition = strike.localPosition;
                if (kind == 0) BikeScript?.Lean_Moto_Right();
                else if (kind == 2) BikeScript?.Lean_Moto_Left();
                // Plays at the end of each completed strike; nothing here tests whether the limb
                // touched anything.
                Hit_Effects(limb);
                break;
            }
            animator?.SetFloat("right", right);
            // Starts from the current position each frame with a growing t, so the limb sets off
            // slowly and then speeds up.
            limb.localPosition = GameMath.Lerp(limb.localPosition, strike.localPosition, t);
            t += 6f * Time.deltaTime;
            yield return null;
        }
        // back to rest
        t = 0f;
        while (limb.localPosition.Y != rest.Y && t < 1f)
        {
            limb.localPosition = GameMath.Lerp(limb.localPosition, rest, t);
            t += 5f * Time.deltaTime;
            yield return null;
        }
        // Sets the exact rest pose, so small errors do not add up over many moves.
        limb.localPosition = rest;
        _moves.Remove(limb);
        _movesRunning--;
        if (_movesRunning <= 0) { _movesRunning = 0; isHitOngoing = false; }
    }
}
