using Engine;
using Framework;

namespace MyCommon;

/// <summary>
/// Applies a background download that finished in the previous run: while "NeedUpdateVersion" is set, moves the
/// temporary download folder into the read-write path and clears the flag. Current for one update, then
/// <see cref="ProcedureSplash"/>.
/// </summary>
public sealed class ProcedureCheckDownload : ProcedureBase
{
    public override bool UseNativeDialog => true;

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        Log.Info("---------> ProcedureCheckDownload");
        base.OnEnter(procedureOwner);
        var setting = GameEntry.Setting!;
        if (setting.HasSetting(SettingKey.NeedUpdateVersion) && setting.GetBool(SettingKey.NeedUpdateVersion))
        {
            try
            {
                GameEntry.Resource!.DownloadTempFileMoveToReadWrite();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The flag stays, so the next launch moves what is left; this one runs on what is in place.
                Log.Error("The finished download could not be moved into place: " + ex.Message);
                return;
            }

            setting.SetBool(SettingKey.NeedUpdateVersion, false);
            setting.Save();
        }
    }

    protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<ProcedureSplash>(procedureOwner);
    }
}
