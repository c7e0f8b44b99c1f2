/*
 * Lists the results of requesting a scene event: started or refused.
 */
namespace Bantaro.Platform.Net;

public enum SceneEventProgressStatus { Started, SceneEventInProgress, ServerOnlyAction, InvalidSceneName }
