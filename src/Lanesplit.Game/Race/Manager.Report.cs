/*
 * Registers one function per ride figure with RideReport, so a value is read when its function is
 * called and not at registration.
 */
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Race;

// The ride's part of the run report.
public partial class Manager
{
    void ReportSceneStart()
    {
        RideReport.Provide("mode", () => VelocityManager.gameMode);
        RideReport.Provide("score", () => Instance ? (int)scorePoints : null);
        RideReport.Provide("bonus", () => Instance ? (int)Instance!.bonusPoints : null);
        RideReport.Provide("total", () => Instance ? (int)Instance!.totalPoints : null);
        // Until the ride is banked this is the current balance, moneyAfter is null and moneyEarned
        // is 0. Afterwards they are the figures Bank kept, for example 100, 130 and 30.
        RideReport.Provide("moneyBefore", () => Instance ? Instance!.rideBanked ? Instance.moneyBefore : XPManager.Get_Current_Money() : null);
        RideReport.Provide("moneyAfter", () => Instance ? Instance!.rideBanked ? Instance.moneyAfter : null : null);
        RideReport.Provide("moneyEarned", () => Instance ? Instance!.rideBanked ? Instance.moneyEarned : 0 : null);
        RideReport.Provide("closePasses", () => ComboHit.Instance ? ComboHit.Instance!.closePasses : 0);
        RideReport.Provide("bestCombo", () => ComboHit.Instance ? ComboHit.Instance!.bestCombo : 0);
        // Counts fall back to 0 without a manager, while the points and money figures become null.
        RideReport.Provide("continuesUsed", () => Instance ? Instance!.countContinues : 0);
        RideReport.Provide("crashes", () => Instance ? Instance!.crashCount : 0);
        RideReport.Provide("end", () => Instance ? Instance!.rideEnd : null);
    }
}
