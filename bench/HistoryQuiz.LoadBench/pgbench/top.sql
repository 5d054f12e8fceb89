-- The top 10, as GET /leaderboards/{id}?top=10 runs it for a signed-in player: the session check, then the board.
\set player :first + :client_id
SELECT s.player_id, p.display_name, s.expires_utc, s.revoked_utc IS NOT NULL
FROM sessions s JOIN players p ON p.id = s.player_id
WHERE s.token_hash = sha256(convert_to('pgbench-' || :player::bigint, 'UTF8'));
SELECT b.player_id, p.display_name, b.best, b.reached_utc FROM bests b JOIN players p ON p.id = b.player_id
WHERE b.leaderboard_id = 'CgkIm5a2tOQYEAIQAQ' AND b.period = 'all'
ORDER BY (-b.best), b.reached_utc, b.player_id
LIMIT 10;
