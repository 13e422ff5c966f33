using System.Collections;

public partial class Main
{
    /// <summary>Text of the error raised when the level table names a template that does not exist.</summary>
    public const string MissingLevelMessage = "レベルがないよ!! ファイル名=";

    /// <summary>How far above the chunk's start a revived hero is put back, world units.</summary>
    public const float ReviveHeight = 3f;

    /// <summary>Raised as a level starts loading, before anything of it is built.</summary>
    public event Action? LevelLoading;

    /// <summary>
    /// One level from load to end: loads it (when <paramref name="isNewLevel"/>), waits for its end or a move request,
    /// then plays the clear, restart or failure sequence. The next frame starts a new routine for the next level.
    /// </summary>
    public IEnumerator CoLevel(bool isNewLevel)
    {
        if (isNewLevel)
        {
            LoadLevel();
            // The new level's bodies join the physics world in this frame, not in the level's first physics step.
            Scene.Physics.ApplyPendingChanges();
            // Unloading finishes within the call; the routine still resumes on the next frame, as after any wait.
            Scene.Resources.UnloadUnused();
            yield return null;
        }

        while (!(level != null && level.End) && !levelMoveRequest.HasValue) yield return null;

        if (levelMoveRequest.HasValue)
        {
            levelIndex = Math.Max(0, levelIndex + levelMoveRequest.Value);
            levelMoveRequest = null;
            StoreLevelIndex();
            coLevelRunning = false;
            yield break;
        }

        bool isEndlessLevel = levelEndless != null;
        bool keepRunning = false;

        if (level!.Cleared)
        {
            levelComplete?.Show();
            cpiTestKit?.OnLevelEnd(levelIndex + 1 == levelNames.Length);
            systemService?.OnLevelEnd(sendEvent: true);
            raceManager?.OnLevelEnd();
            tutorial?.ClearTutorial(false, -1, "", false);

            float photoWait = 2.0f, plainWait = 3.0f;
            int displayIndex = levelIndex + 1;
            if (_adPlacementAb == "Normal")
            {
                levelDisplayManager?.OnLevelEnd(isEndlessLevel, displayIndex);
            }
            else
            {
                photoWait = 1.75f;
                plainWait = 2.75f;
                float t = levelDisplayManager?.AppearTime ?? 0f;
                levelDisplayManager?.BeforeInterstitial(displayIndex);
                if (systemService != null && systemService.WillShowInterstitial(30, 4 * t))
                {
                    yield return new WaitForSeconds(4 * t);
                    var body = level.Player?.BreakableBot;
                    body?.TogglePauseRb(true, 1);
                    yield return systemService.CoTryShowInterstitial(30, null);
                    body?.TogglePauseRb(false, 1);
                }
                levelDisplayManager?.AfterInterstitial(isEndlessLevel, displayIndex);
            }

            if (hasAirSnap && isAirSnapTime)
            {
                yield return new WaitForSeconds(photoWait);
                if (skinManager != null && skinManager.isGetSkin)
                {
                    skinManager.ToggleSkinGetUI(true);
                    while (!skinManager.isSkinGetUIClosed) yield return null;
                }
                if (airSnapManager != null)
                {
                    airSnapManager.ShowResult(hasDoodle);
                    while (!airSnapManager.IsShowResultComplete) yield return null;
                }
            }
            else
            {
                yield return new WaitForSeconds(plainWait);
                if (skinManager != null && skinManager.isGetSkin)
                {
                    skinManager.ToggleSkinGetUI(true);
                    while (!skinManager.isSkinGetUIClosed) yield return null;
                }
            }

            levelIndex += 1;
            StoreLevelIndex();

            if (_adPlacementAb == "Normal" && systemService != null) yield return systemService.CoTryShowInterstitial(30, null);
        }
        else if (isRestart)
        {
            levelDisplayManager?.OnLevelEnd(isEndlessLevel, levelIndex);
            if (systemService != null) yield return systemService.CoTryShowInterstitial(30, null);
            isRestart = false;
        }
        else
        {
            levelFail?.Show();
            levelDisplayManager?.OnLevelEnd(isEndlessLevel, levelIndex);
            yield return new WaitForSeconds(2f);

            if (!isEndless || endlessManager == null)
            {
                if (systemService != null) yield return systemService.CoTryShowInterstitial(30, null);
            }
            else
            {
                endlessManager.ToggleRevivePopup(true);
                levelFail?.Hide();
                while (!endlessManager.isRevivePopupClosed) yield return null;

                if (endlessManager.isReviveClicked && levelEndless != null)
                {
                    // The hero is reassembled 3 units above the start of the chunk it died in; its revive also
                    // puts the level back into play, so the new routine waits for this level's next end.
                    var revivePos = levelEndless.CurrentLinkBegin + Vector3.UnitY * ReviveHeight;
                    if (levelEndless.Player != null) levelEndless.Player.Revive(revivePos);
                    else levelEndless.Revive();
                    StartRoutine(CoLevel(isNewLevel: false));
                    keepRunning = true;
                }
                else
                {
                    levelFail?.Show();
                    levelEndless?.OnLevelEnd(false, 0f);
                    float timer = systemService?.InterstitialTimer ?? 0f;
                    if (systemService != null) yield return systemService.CoTryShowInterstitial(30, null);
                    levelEndless?.OnLevelEnd(true, timer);
                }
            }
        }

        coLevelRunning = keepRunning;
        skinManager?.OnLevelEnd();
    }

    /// <summary>Replaces the current level by the one at <see cref="levelIndex"/> (or a level placed under the driver) and starts it and every manager for it.</summary>
    public void LoadLevel()
    {
        LevelLoading?.Invoke();
        levelComplete?.Hide();
        levelFail?.Hide();
        // A restart pressed while the previous level's end sequence played belongs to that level: a new level
        // starts clean, or its own failure would later run as a restart (no failure banner, no revive offer).
        isRestart = false;

        if (level != null)
        {
            level.GameObject.SetActive(false);
            Scene.Destroy(level.GameObject);
            level = null;
            levelEndless = null;
        }

        // An endless run shifts the whole world back as the hero goes; the next level starts from the origin again.
        var drift = Transform.Position;
        if (drift != Vector3.Zero) Scene.Physics.Shift(-drift);

        string levelName;
        var placed = FindPlacedLevel();
        if (placed != null)
        {
            Log.Warning("シーンに置いてあるレベルを使います。Resourcesからロードしません。");
            level = placed;
            levelName = "";
        }
        else
        {
            levelName = CurrentLevelTemplateName();
            var template = Scene.Resources.Load<Template>(levelName);
            if (template == null) throw new InvalidOperationException(MissingLevelMessage + levelName);
            var obj = Scene.Instantiate(template, Transform);
            level = obj.GetComponent<Level>() ?? throw new InvalidOperationException($"level template '{levelName}' has no Level component on its root");
        }
        currentLevelName = levelName;

        level.ManualStart(this);
        levelEndless = level as LevelEndless;
        levelEndless?.ManualStart(endlessManager, FollowCamera, _powerUpAb, hasWeeklyBest: true);
        // The music of the kind of level: boss levels are the templates named so.
        systemService?.soundManager?.PlayMusic(levelEndless != null ? "endless"
            : isBossV2 || levelName.Contains("Boss", StringComparison.OrdinalIgnoreCase) ? "boss" : "level");

        var hero = level.Player;
        // The level's own look goes over the fog and sky just set, before its first frame is drawn (an endless level
        // has already laid its first zone's look and names that zone's sky: the look is taken off and put back over it).
        var look = level.GetComponent<LevelLook>();
        look?.Remove();
        skyCycler?.SetSky(level.HasSpecialSky, level.SpecialSkyIndex);
        look?.Apply();
        if (hero?.ChestBone != null) FollowCamera?.ManualStart(hero.ChestBone);
        airSnapManager?.Initialize(hero, levelName, hasAirSnap && isAirSnapTime);
        skyfolioManager?.Initialize(hero, hasAirSnap);
        garageManager?.Initialize(hero, hasGarage: false);
        levelDisplayManager?.Initialize(level, levelIndex);
        raceManager?.Initialize(level);
        eventManager?.Initialize(level);
        skinManager?.Initialize(hero, hasSkin && isSkinTime, levelIndex);
        endlessManager?.Initialize(hero, levelEndless, isEndlessLocked, isEndlessUnlocked, endlessUnlockProgress, _endlessAb);
        equipmentManager?.Initialize(hero);
        tutorial?.Initialize(false, hero, levelIndex, levelName);
        cpiTestKit?.OnLevelStart();
        systemService?.OnLevelStart(sendEvent: true, enableOpaqueTextureThisLevelOnly: false);
    }

    /// <summary>The template name the next load uses: the endless table's entry in endless mode, else the level list, repeating.</summary>
    public string CurrentLevelTemplateName()
    {
        if (isEndless && endlessLevelTable != null && endlessLevelTable.LevelNames.Length > 0)
            return endlessLevelTable.LevelNames[Math.Clamp(endlessLevelIndex, 0, endlessLevelTable.LevelNames.Length - 1)];
        // The seasonal event in force plays its own levels.
        var names = eventManager?.CurrentEventLevelNames is { Length: > 0 } eventLevels ? eventLevels : levelNames;
        int n = names.Length;
        int i = ((levelIndex % n) + n) % n;
        return names[i];
    }

    // A level placed by hand under the driver (active only: the old level was switched off before this look-up).
    private Level? FindPlacedLevel()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<Level>();
            if (found != null) return found;
        }
        return null;
    }
}
