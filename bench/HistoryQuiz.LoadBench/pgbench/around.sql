-- The page around the player, as GET /players/{id}/leaderboards/{id}?size=5 runs it: the session
-- check and, in the same pipeline, the player's rank and the five lines on either side in one
-- statement (one snapshot).
\set player :first + :client_id
\startpipeline
SELECT checked_session(sha256(convert_to('pgbench-' || :player::bigint, 'UTF8')), :player::bigint, now());
WITH own AS MATERIALIZED (
    SELECT b.player_id, p.display_name, b.best, b.reached_utc,
           ((SELECT coalesce(sum(c.players), 0) FROM best_counts c
            WHERE c.leaderboard_id = b.leaderboard_id AND c.period = b.period AND c.best > b.best)
         + (SELECT count(*) FROM bests o
            WHERE o.leaderboard_id = b.leaderboard_id AND o.period = b.period AND (-o.best) = (-b.best)
              AND (o.reached_utc, o.player_id) < (b.reached_utc, b.player_id)))::bigint AS ahead
    FROM bests b JOIN players p ON p.id = b.player_id
    WHERE b.leaderboard_id = 'CgkIm5a2tOQYEAIQAQ' AND b.period = 'all' AND b.player_id = :player::bigint
)
SELECT 0, player_id, display_name, best, reached_utc, ahead FROM own
UNION ALL
SELECT -1, a.*, 0 FROM own, LATERAL (
    SELECT b.player_id, p.display_name, b.best, b.reached_utc FROM bests b JOIN players p ON p.id = b.player_id
    WHERE b.leaderboard_id = 'CgkIm5a2tOQYEAIQAQ' AND b.period = 'all'
      AND ((-b.best), b.reached_utc, b.player_id) < ((-own.best), own.reached_utc, own.player_id)
    ORDER BY (-b.best) DESC, b.reached_utc DESC, b.player_id DESC
    LIMIT 5) a
UNION ALL
SELECT 1, a.*, 0 FROM own, LATERAL (
    SELECT b.player_id, p.display_name, b.best, b.reached_utc FROM bests b JOIN players p ON p.id = b.player_id
    WHERE b.leaderboard_id = 'CgkIm5a2tOQYEAIQAQ' AND b.period = 'all'
      AND ((-b.best), b.reached_utc, b.player_id) > ((-own.best), own.reached_utc, own.player_id)
    ORDER BY (-b.best), b.reached_utc, b.player_id
    LIMIT 5) a;
\endpipeline
