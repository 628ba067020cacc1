
É
sample/lobby.protosample"u
LoginRequest
user_id (	RuserId
token (	Rtoken
language (	Rlanguage
revision (Rrevision"h

LoginReply
code (Rcode
player (	Rplayer
coins (Rcoins
message (	Rmessage"B
Notice
id (Rid
title (	Rtitle
text (	Rtextbproto3